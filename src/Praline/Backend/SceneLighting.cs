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

    /// <summary>The point lights' positions in engine space, for telling which objects they reach.</summary>
    public readonly Vector3[] PointCentres = new Vector3[LitShader.MaxPointLights];

    /// <summary>
    /// The point lights (bits into the arrays) whose reach touches <paramref name="b"/>: beyond its
    /// range a point light adds nothing, so a draw outside every range is shaded without them.
    /// </summary>
    public int PointsReaching(in Praline.Engine.Mathematics.Bounds b)
    {
        var mask = 0;
        for (var i = 0; i < PointCount; i++)
        {
            var c = PointCentres[i];
            var nearest = Vector3.Clamp(c, b.Min, b.Max);
            var r = PointRanges[i];
            if (Vector3.DistanceSquared(nearest, c) < r * r)
            {
                mask |= 1 << i;
            }
        }

        return mask;
    }
}
