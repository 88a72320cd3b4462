namespace Praline.Backend;

/// <summary>The GPU copy of one engine mesh: one raylib mesh per sub-mesh, and the version it holds.</summary>
internal sealed class GpuMesh
{
    public Raylib_cs.Mesh[] Parts = [];
    public int Version = -1;
    public int VertexCount = -1;
    public int[] IndexCounts = [];
    public bool HasColors;
    public int LastUsedFrame;
    public bool TooBig;
}
