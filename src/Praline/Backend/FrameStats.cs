/*
 * Count adds to private running totals, and Begin moves them to the public fields and zeroes them,
 * so readers see the previous frame's counts.
 */
namespace Praline.Backend;

/// <summary>Counts of the frame being drawn.</summary>
internal sealed class FrameStats
{
    public int DrawCalls;
    public int Triangles;
    private int drawCalls;
    private int triangles;

    public void Begin()
    {
        DrawCalls = drawCalls;
        Triangles = triangles;
        drawCalls = 0;
        triangles = 0;
    }

    public void Count(int calls, int tris)
    {
        drawCalls += calls;
        triangles += tris;
    }
}
