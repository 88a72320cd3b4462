/*
 * Checks how a moving body changes the heights of a surface grid, over all the samples it occupies
 * (PushBody) or at one sample (PushSample). Each test starts from a flat 11 x 11 grid, pushes, and
 * usually lets AssertHeights compare the whole grid with a short list of expected changes. BoxBody
 * plays the pushing object and counts how often it is asked about a point, which shows how many
 * samples were examined. No update runs between push and check, so the heights hold the push
 * alone.
 */
using System.Numerics;
using Praline.Engine.Mathematics;
using Praline.Game.Tests.Surface.Support;
using Sorvel;

namespace Praline.Game.Tests.Surface.Grid;

public class SorvelGridPushTests
{
    private const float Dt = 0.02f;

    // 11 x 11 samples one unit apart: sample (x, z) rests at local and world (x, 0, z).
    private static SorvelGrid Grid(bool[]? flags = null) => GridFixture.Make(11, 11, 10f, 10f, flags);

    /// <summary>
    /// The last argument is the speed threshold. The default clamp of 100 is far above the speeds
    /// used outside the clamp test, so it does not disturb the other results.
    /// </summary>
    private static SorvelPushSettings Settings(float vertical = 1f, float horizontal = 1f, float clamp = 100f) =>
        new(Dt, vertical, horizontal, clamp, 0.001f);

    [Fact]
    public void PushBody_MovingDown_LowersEveryOccupiedSampleByStepTimesSpeed()
    {
        var grid = Grid();
        var body = new BoxBody(new Vector3(2.5f, -1f, 3.5f), new Vector3(4.5f, 1f, 4.5f), new Vector3(0f, -3f, 0f));

        grid.PushBody(ref body, body.Box, Matrix4x4.Identity, Settings(vertical: 0.5f));

        // Occupied: x 3..4, z 4 (the first sample strictly beyond the lower edge, the last at or below the upper one).
        AssertHeights(grid, new() { [(3, 4)] = -Dt * 3f * 0.5f, [(4, 4)] = -Dt * 3f * 0.5f });
        Assert.True(grid.IsAwake);
    }

    [Theory]
    [InlineData(200f, 100f)]
    [InlineData(100f, 100f)]
    [InlineData(50f, 50f)]
    public void PushSample_FastBody_PushesAsOneAtTheClamp(float speed, float pushedAs)
    {
        var grid = Grid();

        // Pushing one sample directly keeps the body's shape out of it: speed 200 is cut to 100
        // and gives -0.02 * 100 = -2, while 50 passes uncut and gives -1.
        grid.PushSample(5, 5, new Vector3(0f, -speed, 0f), Settings());

        Assert.Equal(-Dt * pushedAs, grid.GetHeight(5, 5), 1e-5f);
    }

    [Fact]
    public void PushBody_MovingAlongX_RaisesAheadAndLowersBehind()
    {
        var grid = Grid();
        var body = new BoxBody(new Vector3(2.5f, -1f, 3.5f), new Vector3(5.2f, 1f, 4.2f), new Vector3(2f, 0f, 0f));

        grid.PushBody(ref body, body.Box, Matrix4x4.Identity, Settings(horizontal: 0.5f));

        // Samples 3, 4, 5 of row z = 4 each raise x + 1 and lower x - 1; inside the body the pushes cancel.
        var s = Dt * 2f * 0.5f;
        AssertHeights(grid, new() { [(2, 4)] = -s, [(3, 4)] = -s, [(4, 4)] = 0f, [(5, 4)] = s, [(6, 4)] = s });
    }

    [Fact]
    public void PushSample_Diagonal_PushesTheDiagonalNeighbours()
    {
        var grid = Grid();

        // The push uses the length of (-3, 4), which is 5, and not a single component: the
        // neighbour ahead rises by 0.02 * 5 = 0.1 and the one behind sinks by as much.
        grid.PushSample(5, 5, new Vector3(-3f, 0f, 4f), Settings());

        var s = Dt * 5f;
        AssertHeights(grid, new() { [(4, 6)] = s, [(6, 4)] = -s });
    }

    [Fact]
    public void PushSample_NeighboursOutsideOrFixed_AreLeftAlone()
    {
        var flags = new bool[121];
        // Flags are indexed x + z * 11, so this fixes sample (1, 5).
        flags[1 + (5 * 11)] = true;
        var grid = Grid(flags);

        // From (0, 5) the neighbour ahead is outside and the one behind is fixed, so nothing
        // changes. From (2, 5) the one ahead is fixed and only (3, 5) behind sinks.
        grid.PushSample(0, 5, new Vector3(-1f, 0f, 0f), Settings());
        grid.PushSample(2, 5, new Vector3(-1f, 0f, 0f), Settings());

        AssertHeights(grid, new() { [(3, 5)] = -Dt });
    }

    [Fact]
    public void PushBody_BetweenTwoColumns_OccupiesNoSampleAndStaysAsleep()
    {
        var grid = Grid();
        // No whole number lies in 3.2..3.8, so the column range is empty although z covers rows 4
        // to 6.
        var body = new BoxBody(new Vector3(3.2f, -1f, 3.2f), new Vector3(3.8f, 1f, 6.5f), new Vector3(0f, -5f, 0f));

        grid.PushBody(ref body, body.Box, Matrix4x4.Identity, Settings());

        Assert.Equal(0, body.Tests);
        Assert.False(grid.IsAwake);
        AssertHeights(grid, []);
    }

    [Fact]
    public void PushBody_OnlyExaminesSamplesUnderTheBounds()
    {
        var grid = Grid();
        var body = new BoxBody(new Vector3(1.5f, -1f, 1.5f), new Vector3(4.5f, 1f, 3.5f), new Vector3(0f, 1f, 0f));

        grid.PushBody(ref body, body.Box, Matrix4x4.Identity, Settings());

        // Columns 2 to 4 and rows 2 to 3 lie under the box, and each sample is asked about once.
        Assert.Equal(3 * 2, body.Tests);
    }

    [Fact]
    public void PushBody_SlowerThanThreshold_WritesNothing()
    {
        var grid = Grid();
        // The speed is about 0.0007, below the threshold of 0.001. The box spans the grid, so only
        // the speed can stop the push.
        var body = new BoxBody(new Vector3(0f, -1f, 0f), new Vector3(10f, 1f, 10f), new Vector3(0.0005f, 0f, -0.0005f));

        grid.PushBody(ref body, body.Box, Matrix4x4.Identity, Settings());

        Assert.False(grid.IsAwake);
        AssertHeights(grid, []);
    }

    [Fact]
    public void PushBody_SkipsFixedSamplesAndPlacesSamplesThroughTheMatrix()
    {
        var flags = new bool[121];
        flags[5 + (5 * 11)] = true;
        var grid = Grid(flags);

        // The surface sits 100 units along x in the world; the body covers world x 104.5..106.5.
        var toWorld = Matrix4x4.CreateTranslation(100f, 0f, 0f);
        var body = new BoxBody(new Vector3(104.5f, -1f, 4.5f), new Vector3(106.5f, 1f, 5.5f), new Vector3(0f, -1f, 0f));
        // Bounds in grid space choose the samples, here x 5..6 and z 5; the matrix then places
        // each in the world for Contains. The two must describe the same placement, hence the
        // opposite translation.
        var local = SorvelUtils.TransformBounds(body.Box, Matrix4x4.CreateTranslation(-100f, 0f, 0f));

        grid.PushBody(ref body, local, toWorld, Settings());

        AssertHeights(grid, new() { [(6, 5)] = -Dt });
    }

    private static void AssertHeights(SorvelGrid grid, Dictionary<(int X, int Z), float> expected)
    {
        for (var x = 0; x < grid.ResolutionX; x++)
        {
            for (var z = 0; z < grid.ResolutionZ; z++)
            {
                // A sample missing from the dictionary yields 0, so every unlisted sample must
                // still be at rest.
                var want = expected.GetValueOrDefault((x, z));
                Assert.True(MathF.Abs(want - grid.GetHeight(x, z)) < 1e-6f, $"sample ({x}, {z}): expected {want}, got {grid.GetHeight(x, z)}");
            }
        }
    }

    /// <summary>
    /// This is a struct that counts, so it must be passed by ref: a copy would take the count and
    /// leave Tests at 0 in the caller.
    /// </summary>
    private struct BoxBody(Vector3 min, Vector3 max, Vector3 velocity) : ISorvelPushBody
    {
        public readonly Bounds Box => Bounds.FromMinMax(min, max);

        public int Tests { get; private set; }

        public bool Contains(Vector3 worldPoint)
        {
            Tests++;
            // For a point inside the box the closest point is the point itself, at distance 0; the
            // margin also admits points on a face despite rounding.
            return Vector3.DistanceSquared(Box.ClosestPoint(worldPoint), worldPoint) < SorvelUtils.epsilon;
        }

        public readonly Vector3 RelativeVelocity(Vector3 worldPoint) => velocity;
    }
}
