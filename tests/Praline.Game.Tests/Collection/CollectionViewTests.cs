/*
 * Drives the collection screen in the real game scene through a headless host, using simulated
 * touches. Keep writes treats to the settings folder and has to run before StartScreenReady loads
 * the scene, so that the game finds them. Tap then sends input and steps frames, and the checks
 * read the state of the view and the current scene name. The scene name matters throughout,
 * because a tap on the start screen would otherwise begin a play.
 */
using System.Numerics;
using Praline.Content;
using Praline.Engine.Core;
using Praline.Engine.Loop;
using Praline.Engine.Mathematics;
using Praline.Engine.Rendering;
using Praline.Engine.UI;
using Praline.Game.Collection;
using Praline.Game.Flow;

namespace Praline.Game.Tests.Collection;

/// <summary>The collection screen of the real game scene, opened from the start screen with a full collection.</summary>
[Trait(TestWeight.Name, TestWeight.Heavy)]
public sealed class CollectionViewTests : IDisposable
{
    /// <summary>
    /// Frames in one second at the host's step of 1/60.
    /// </summary>
    private const int Second = 60;
    private readonly HeadlessHost host = new(450, 800, 1f / 60f);
    private readonly Flow.TempSettings settings = new();

    public CollectionViewTests() => ContentRegistry.RegisterAll();

    public void Dispose()
    {
        host.Dispose();
        settings.Dispose();
    }

    /// <summary>
    /// Looked up at each use, and there is nothing to find until StartScreenReady has loaded the
    /// scene.
    /// </summary>
    private static CollectionView View => EngineObject.FindFirst<CollectionView>()!;

    private static SceneName Scene => GameProgressManager.Instance!.NowSceneName;

    // Treats of two patterns the game has and one it no longer has, each with a small picture.
    private void Keep(int count)
    {
        var store = new CollectionStore(TreatCollection.FolderIn(settings.Folder));
        string[] patterns = ["DarkStrawberry", "MilkBanana", "Retired"];
        for (var i = 0; i < count; i++)
        {
            var picture = new Texture2D(16, 16, TextureFormat.RGB24);
            picture.Fill(Color.FromBytes((byte)i, 100, 50));
            store.Add(new NewTreat(patterns[i % 3], DateTimeOffset.UnixEpoch.AddDays(i), i + 1, 0.5f), picture, 8);
        }

        store.Flush();
    }

    private void StartScreenReady()
    {
        Assert.True(host.LoadAndActivate("SampleScene", 2000));
        host.Step(5 * Second);
        Assert.Equal(SceneName.Initiallize, Scene);
    }

    /// <summary>
    /// The result is passed to Tap as a touch position, so world units of the canvas have to equal
    /// screen pixels.
    /// </summary>
    private static Vector2 Centre(Node node) => node.GetComponent<RectTransform>()!.GetWorldRect().center;

    private void Tap(Vector2 at)
    {
        host.Input.Tap(at, 3);
        // Steps on so that the view has handled the touch before the caller checks it.
        host.Step(5);
    }

    [Fact]
    public void Open_NoTreatsYet_SaysSo_WithNoTilesAndNoHintOnBrowsing()
    {
        StartScreenReady();

        Tap(Centre(View.openButton!.Node));

        Assert.True(View.IsOpen);
        Assert.Empty(View.Shown);
        // Tiles may exist already, but none may be active.
        Assert.All(View.Tiles, t => Assert.False(t.Node.ActiveSelf));
        Assert.True(View.emptyNote!.ActiveSelf && !View.browseHint!.ActiveSelf);
        Assert.Contains("Caramel Cookie  <b>0</b>", View.countsLabel!.text);
    }

    [Fact]
    public void Open_TwoHundredTreats_NewestFirst_ThumbnailsArriveAFewAFrame_IntoAFewTiles()
    {
        Keep(200);
        StartScreenReady();

        Tap(Centre(View.openButton!.Node));

        Assert.True(View.IsOpen);
        Assert.Equal(Enumerable.Range(1, 200).Reverse(), View.Shown.Select(e => e.Id));
        // Patterns go round by i % 3, so 200 treats split into 67, 67 and 66, with Retired getting
        // the 66.
        Assert.Contains("Dark Strawberry  <b>67</b>", View.countsLabel!.text);
        Assert.Contains("White Doughnut  <b>0</b>", View.countsLabel.text);
        Assert.Contains("Retired  <b>66</b>", View.countsLabel.text);
        Assert.True(View.browseHint!.ActiveSelf && !View.emptyNote!.ActiveSelf);

        // Only the rows in view have tiles, and no frame hands over more than its share of thumbnails.
        Assert.InRange(View.Tiles.Count, 3, 24);
        // Some thumbnails may have arrived during the steps inside Tap, so counting starts from
        // here and not from zero.
        var had = View.Shown.Count(e => View.ThumbnailOf(e.Id) is not null);
        var loaded = host.StepUntil(() =>
        {
            var now = View.Shown.Count(e => View.ThumbnailOf(e.Id) is not null);
            // The stopping condition also checks the rate: the count may grow by at most the
            // view's limit between two checks, and may never fall.
            Assert.InRange(now - had, 0, View.thumbnailsPerFrame);
            had = now;
            return now == 200;
        }, 200 * Second);
        Assert.True(loaded, $"{had} of 200 thumbnails arrived");
        // One more frame lets the tiles take up the thumbnail that came last.
        host.Step();
        foreach (var tile in View.Tiles.Where(t => t.Node.ActiveSelf))
        {
            // A tile has to show the very texture the view holds for its entry, not a copy.
            Assert.Same(View.ThumbnailOf(tile.entryId), tile.picture!.texture);
        }

        Assert.Equal(SceneName.Initiallize, Scene);
    }

    [Fact]
    public void DragTapAndBack_ScrollTheGrid_ShowOneLarge_AndNeverStartAPlay()
    {
        Keep(30);
        StartScreenReady();
        Tap(Centre(View.openButton!.Node));
        host.Step(Second);

        // A drag upward brings later rows into view.
        var grid = View.grid!.GetWorldRect();
        // The drag starts 60 units above the grid's lower edge and climbs 20 a frame for 20
        // frames, 400 in all.
        host.Input.Press(new Vector2(grid.center.X, grid.yMin + 60f));
        host.Step(2);
        for (var i = 1; i <= 20; i++)
        {
            host.Input.MoveTo(new Vector2(grid.center.X, grid.yMin + 60f + (i * 20f)));
            host.Step();
        }

        host.Input.Release();
        host.Step(2);
        Assert.InRange(View.Scroll, 100f, View.MaxScroll);
        var first = View.Tiles.Where(t => t.Node.ActiveSelf).Min(t => View.Shown.ToList().FindIndex(e => e.Id == t.entryId));
        // Entries 0 to 2 must have left the view.
        Assert.True(first >= 3, $"the first tile in view shows entry {first}");

        // A tap shows the treat under the finger large; the next tap puts it back.
        var target = View.Tiles.First(t => t.Node.ActiveSelf && grid.Contains(Centre(t.Node)) && Centre(t.Node).Y > grid.center.Y);
        // The target was picked with its centre inside the grid, so the touch cannot fall on a
        // part scrolled out of sight.
        Tap(Centre(target.Node));
        Assert.Equal(target.entryId, View.Enlarged?.Id);
        Assert.Contains($"Stage {View.Enlarged!.PlayThrough}", View.enlargedLabel!.text);
        host.Step(Second);
        // The middle of the 450 by 800 screen. The same touch starts a play once the collection is
        // closed, so here it must only put the picture back.
        Tap(new Vector2(225f, 400f));
        Assert.Null(View.Enlarged);

        Tap(Centre(View.closeButton!.Node));
        Assert.False(View.IsOpen);
        // IsOpen is false straight after the tap, but the screen object is given a second to
        // become inactive.
        host.Step(Second);
        Assert.False(View.screen!.ActiveSelf);
        Assert.Equal(SceneName.Initiallize, Scene);

        // With the collection closed, a tap starts the play-through as ever.
        Tap(new Vector2(225f, 400f));
        Assert.Equal(SceneName.InGame, Scene);
    }

    [Fact]
    public void CountByPattern_EveryPatternOfTheGameInOrder_ThenOnesOnlyOldTreatsName()
    {
        // Only the pattern differs; the entries share id 1, so the count cannot depend on ids.
        CollectionEntry E(string p) => new(1, p, DateTimeOffset.UnixEpoch, 1, 0f, false);

        var counts = CollectionView.CountByPattern([E("B"), E("Old"), E("B"), E("D")], ["A", "B", "C", "D", "E", "F"]);

        // B is counted twice, unused patterns stay in place with zero, and Old, which the game
        // does not list, follows at the end.
        Assert.Equal([("A", 0), ("B", 2), ("C", 0), ("D", 1), ("E", 0), ("F", 0), ("Old", 1)], counts);
    }
}
