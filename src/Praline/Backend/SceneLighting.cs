using System.Numerics;

namespace Praline.Backend;

/// <summary>The lights of one camera's view, in raylib space, ready for the shader.</summary>
internal sealed class SceneLighting
{
    public Vector3 KeyDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));
    public Vector3 KeyColor;
    public Vector3 FillColor;
    public Vector3 Ambient;
    public Vector3 ViewPosition;
    public int PointCount;
    public readonly Vector3[] PointPositions = new Vector3[LitShader.MaxPointLights];
    public readonly Vector3[] PointColors = new Vector3[LitShader.MaxPointLights];
    public readonly float[] PointRanges = new float[LitShader.MaxPointLights];
}
