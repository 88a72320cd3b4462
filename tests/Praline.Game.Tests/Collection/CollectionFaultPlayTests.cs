/*
 * Plays the game headlessly once for each kind of damage to the collection folder. KeepThree files
 * treats 1 to 3 before the game opens the folder, and the BotPlay callback then damages what was
 * written. The test plays to the next start screen, flushes the store and checks its entries and
 * logged errors. Last it undoes the fault and reopens the folder with a new store, to see what
 * really survived on disk.
 */
using Praline.Engine.Diagnostics;
using Praline.Engine.Mathematics;
using Praline.Engine.Rendering;
using Praline.Game.Collection;
using Praline.Game.Tests.EndToEnd;

namespace Praline.Game.Tests.Collection;

/// <summary>
/// The bot plays a whole play-through over a collection folder that is damaged or cannot be
/// written: the game plays on to the next start screen, keeps its progress, and no treat that was
/// kept before is lost.
/// </summary>
[Trait(TestWeight.Name, TestWeight.Heavy)]
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class CollectionFaultPlayTests
{
    private const int PlayThroughFrames = 6000;

    /// <summary>
    /// The order fixes the ids: DarkStrawberry is treat 1, MilkBanana 2 and Retired 3.
    /// </summary>
    private static readonly string[] Kept = ["DarkStrawberry", "MilkBanana", "Retired"];

    // Three treats with pictures, kept by an earlier run.
    private static void KeepThree(string dataFolder)
    {
        var store = new CollectionStore(TreatCollection.FolderIn(dataFolder));
        for (var i = 0; i < Kept.Length; i++)
        {
            var picture = new Texture2D(16, 16, TextureFormat.RGB24);
            picture.Fill(Color.FromBytes((byte)(60 * i), 100, 50));
            store.Add(new NewTreat(Kept[i], DateTimeOffset.UnixEpoch.AddDays(i), i + 1, 0.5f), picture, 8);
        }

        // The faults edit these files next, so every save has to be finished first.
        store.Flush();
    }

    [Theory]
    [InlineData("torn index", 0, 21)]
    [InlineData("picture gone", 1, 22)]
    [InlineData(DiskFaults.FullDisk, 2, 23)]
    [InlineData(DiskFaults.ReadOnly, 3, 24)]
    [InlineData(DiskFaults.Unreadable, 4, 25)]
    public void Bot_PlaysOverABrokenCollection_GameGoesOn_NoKeptTreatIsLost(string fault, int storedIndex, int seed)
    {
        // Both variables are filled in by the callback, which has to run inside the BotPlay
        // constructor because the lines after it read them.
        IDisposable? mend = null;
        string folder = "";
        using var play = new BotPlay(seed, storedIndex, prepareDataFolder: data =>
        {
            KeepThree(data);
            folder = TreatCollection.FolderIn(data);
            var index = Path.Combine(folder, CollectionStore.IndexFileName);
            switch (fault)
            {
                case "torn index":
                    var text = File.ReadAllText(index);
                    File.WriteAllText(index, text[..(text.Length / 2)]);
                    break;
                case "picture gone":
                    // Treat 2 is MilkBanana, the one name missing from the expected list for this
                    // fault.
                    File.Delete(Path.Combine(folder, "treat-000002.png"));
                    break;
                case DiskFaults.ReadOnly or DiskFaults.Unreadable:
                    mend = DiskFaults.Make(fault, folder, nextId: 4);
                    break;
            }
        });
        // Declared after play and so disposed before it, which mends the folder before the play is
        // torn down even when an assertion fails.
        using var mended = mend;
        var saveFails = fault is DiskFaults.FullDisk or DiskFaults.ReadOnly or DiskFaults.Unreadable;
        play.Host.Expect("Could not keep treat", "Could not read the collection's index");

        Assert.True(play.PlayUntilStartScreen(600), "the start screen never came up");
        var store = TreatCollection.Instance!.Store!;
        // The full disk is made only once the store is open, because opening clears the temporary
        // files that this fault plants as links.
        using var full = fault == DiskFaults.FullDisk ? DiskFaults.Make(fault, folder, nextId: 4) : null;
        Assert.True(play.PlayThrough(PlayThroughFrames) > 0, $"stuck on {play.Bot.Screen} doing {play.Bot.Activity}");
        store.Flush();

        // Play went on: the next start screen, progress stored.
        Assert.Equal(storedIndex + 1, play.StoredIndex);
        // With an unreadable index the store shows nothing for the whole run, though the treats
        // are still on disk.
        string[] before = fault switch
        {
            "picture gone" => ["DarkStrawberry", "Retired"],
            DiskFaults.Unreadable => [],
            _ => Kept,
        };
        var pattern = BotPlay.Stages.patternPlans[storedIndex].patternName;
        // The new treat carries the pattern of the stage just played and comes last; when saving
        // fails it must not appear at all.
        Assert.Equal(saveFails ? before : [.. before, pattern], store.Entries.Select(e => e.Pattern));
        var errors = play.Host.Log.Messages(LogLevel.Error).ToList();
        // An unreadable index gives two errors, one for reading it and one for the treat that
        // could not be kept. The torn index and the missing picture are no errors.
        Assert.Equal(fault == DiskFaults.Unreadable ? 2 : saveFails ? 1 : 0, errors.Count);
        // The new treat is number 4 even when the index cannot be read and no entries are shown.
        Assert.Equal(saveFails ? 1 : 0, errors.Count(e => e.StartsWith("Could not keep treat 4 ", StringComparison.Ordinal)));

        // Mended, the folder gives back every treat it kept, with its picture.
        full?.Dispose();
        // The using declarations dispose both again at the end, which does nothing because Mend
        // clears its undo action after the first call.
        mended?.Dispose();
        var again = new CollectionStore(folder);
        // After an unreadable index the running store is empty, so the reopened one is compared
        // with the three treats kept at the start.
        Assert.Equal(fault == DiskFaults.Unreadable ? Kept : store.Entries.Select(e => e.Pattern), again.Entries.Select(e => e.Pattern));
        Assert.All(again.Entries.Where(e => e.HasPicture), e => Assert.True(File.Exists(again.PicturePath(e.Id))));
    }
}
