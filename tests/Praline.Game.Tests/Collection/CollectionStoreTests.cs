/*
 * Tests CollectionStore on a real temporary folder: saving and reopening, dropping the oldest past
 * the cap, repairing damage, surviving failed writes, and resetting. Fill writes a numbered
 * collection, a test then changes files by hand, and a second store opened on the same folder
 * shows what the disk holds. Messages are checked through a log sink that is attached for the
 * length of one test. Flush has to come before files are read or changed, since saving may still
 * be going on when Add returns.
 */
using Praline.Engine.Diagnostics;
using Praline.Engine.Mathematics;
using Praline.Engine.Rendering;
using Praline.Game.Collection;

namespace Praline.Game.Tests.Collection;

public sealed class CollectionStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each has its own folder name. Nothing is
    /// created here, which lets one case put a file in the folder's place.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "praline-collection-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink log = new();

    public CollectionStoreTests() => Log.AddSink(log);

    public void Dispose()
    {
        // Log is static, so a sink left behind would go on collecting messages from later tests.
        Log.RemoveSink(log);
        // This is false for a plain file, so the case that puts a file here deletes it itself.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static readonly DateTimeOffset Noon = new(2026, 12, 24, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// The number n shows up in each value: Treat(3) is made at 12:03 in play-through 3 with a
    /// coverage of 0.3.
    /// </summary>
    private static NewTreat Treat(int n, string pattern = "DarkStrawberry") => new(pattern, Noon.AddMinutes(n), n, n / 10f);

    // A photograph whose colour says which treat it is.
    private static Texture2D Picture(int n)
    {
        var t = new Texture2D(32, 32, TextureFormat.RGB24);
        // Red is n times 20, so treat 3 has 60; the byte cast wraps from n = 13 on.
        t.Fill(Color.FromBytes((byte)(n * 20), 90, 200));
        return t;
    }

    /// <summary>
    /// In an empty folder the ids run from 1 to count, odd ones DarkStrawberry and even ones
    /// MilkBanana. With count above capacity, only the newest stay.
    /// </summary>
    private CollectionStore Fill(int count, int capacity = CollectionStore.DefaultCapacity)
    {
        var store = new CollectionStore(folder, capacity);
        for (var i = 1; i <= count; i++)
        {
            store.Add(Treat(i, i % 2 == 0 ? "MilkBanana" : "DarkStrawberry"), Picture(i), 8);
        }

        store.Flush();
        return store;
    }

    /// <summary>
    /// The query runs afresh at each use, so it follows log.Clear and later messages.
    /// </summary>
    private IEnumerable<string> Warnings => log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);

    [Fact]
    public void Add_ThenReopen_GivesBackEveryEntryWithItsPictures()
    {
        var store = new CollectionStore(folder);
        store.Add(Treat(1), Picture(1), 8);
        store.Add(new NewTreat("WhiteDoughnut", Noon, 7, 0.5f), null, note: TreatCollection.NoPictureNote);
        store.Flush();

        var reopened = new CollectionStore(folder);

        // The two lists hold separately loaded objects, so this relies on entries comparing by
        // value.
        Assert.Equal(store.Entries, reopened.Entries);
        var first = reopened.Entries[0];
        Assert.Equal((1, "DarkStrawberry", Noon.AddMinutes(1), 1, 0.1f, true), (first.Id, first.Pattern, first.MadeAt, first.PlayThrough, first.Coverage, first.HasPicture));
        Assert.Equal((false, TreatCollection.NoPictureNote), (reopened.Entries[1].HasPicture, reopened.Entries[1].Note));
        var photo = PngCodec.Decode(File.ReadAllBytes(reopened.PicturePath(1)));
        var thumb = PngCodec.Decode(File.ReadAllBytes(reopened.ThumbnailPath(1)));
        Assert.Equal((32, 8), (photo.width, thumb.width));
        // The picture is one flat colour and PNG is lossless, so the shrunken copy must match
        // exactly at any pixel.
        Assert.Equal(Picture(1).GetPixel(5, 5), thumb.GetPixel(2, 2));
        Assert.False(File.Exists(reopened.PicturePath(2)));
        Assert.Empty(Warnings);
    }

    [Fact]
    public void Add_PastTheCap_DropsTheOldestFirst_OnDiskToo()
    {
        // Five treats into three places: 1 and 2 are dropped, and their files with them.
        var store = Fill(5, capacity: 3);

        Assert.Equal([3, 4, 5], store.Entries.Select(e => e.Id));
        Assert.False(File.Exists(store.PicturePath(1)) || File.Exists(store.ThumbnailPath(2)));
        Assert.True(File.Exists(store.PicturePath(3)));
        Assert.Equal([3, 4, 5], new CollectionStore(folder, 3).Entries.Select(e => e.Id));

        // Ids never come back: the next treat is 6, whatever was dropped.
        var later = new CollectionStore(folder, 3);
        Assert.Equal(6, later.Add(Treat(6), null).Id);
        // Lets the save finish before Dispose deletes the folder.
        later.Flush();
    }

    [Theory]
    [InlineData("torn in the middle")]
    [InlineData("garbage")]
    [InlineData("empty")]
    [InlineData("one line damaged")]
    public void Open_DamagedIndex_KeepsEveryEntryWhosePictureExists_AndWarns(string damage)
    {
        var store = Fill(4);
        // This is treat 5, the only one with no picture to be recovered from.
        store.Add(new NewTreat("WhiteDoughnut", Noon, 9, 0f), null, note: "headless");
        store.Flush();
        var expected = store.Entries.ToList();
        var text = File.ReadAllText(store.IndexPath);
        // The last case doubles the comma after id 2, which spoils that line alone. It matches
        // only while the index writes its ids without spaces; otherwise the text stays whole and
        // the test fails for want of a warning.
        File.WriteAllText(store.IndexPath, damage switch
        {
            "torn in the middle" => text[..(text.Length / 2)],
            "garbage" => "\u0001\u0002 not an index",
            "empty" => "",
            _ => text.Replace("\"id\":2,", "\"id\":2,,"),
        });

        var reopened = new CollectionStore(folder);

        // Pictured treats come back from the lines still readable or from their pictures' own copy;
        // the picture-less one only if its line survived.
        var pictured = expected.Where(e => e.HasPicture).ToList();
        Assert.Equal(pictured, reopened.Entries.Where(e => e.HasPicture));
        Assert.Contains(Warnings, w => w.Contains("damaged", StringComparison.Ordinal));
        // The damaged index is set aside under a new name, once, and not thrown away.
        Assert.Single(Directory.GetFiles(folder, CollectionStore.IndexFileName + ".corrupt-*"));

        // The mended index reads cleanly, and the next treat takes a fresh id.
        log.Clear();
        var again = new CollectionStore(folder);
        Assert.Equal(reopened.Entries, again.Entries);
        Assert.Empty(Warnings);
        // Compared with the highest surviving id and not with 5, since treat 5 may be lost along
        // with its line.
        Assert.True(again.Add(Treat(10), null).Id > reopened.Entries.Max(e => e.Id));
        again.Flush();
    }

    [Fact]
    public void Open_PictureGone_DropsThatEntryOnly_AndAThumbnailGoneKeepsIt()
    {
        var store = Fill(3);
        File.Delete(store.PicturePath(2));
        File.Delete(store.ThumbnailPath(3));

        var reopened = new CollectionStore(folder);

        Assert.Equal([1, 3], reopened.Entries.Select(e => e.Id));
        Assert.Single(Warnings, w => w.Contains("lost its picture", StringComparison.Ordinal));
        Assert.Equal([1, 3], new CollectionStore(folder).Entries.Select(e => e.Id));
    }

    [Fact]
    public void Open_PicturesTheIndexDoesNotName_AreDeleted()
    {
        var store = Fill(2);
        // Treat 9 is not in the index, so its picture and the half-written thumbnail are
        // leftovers. The text file does not follow the store's naming and has to stay.
        File.Copy(store.PicturePath(1), Path.Combine(folder, "treat-000009.png"));
        File.WriteAllText(Path.Combine(folder, "treat-000009-thumb.png.tmp"), "half");
        File.WriteAllText(Path.Combine(folder, "notes.txt"), "mine");

        _ = new CollectionStore(folder);

        // In ordinal order '-' comes before '.', so each thumbnail is listed ahead of its picture.
        Assert.Equal(["index.json", "notes.txt", "treat-000001-thumb.png", "treat-000001.png", "treat-000002-thumb.png", "treat-000002.png"],
            Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData("folder is a file")]
    [InlineData("index is a folder")]
    [InlineData(DiskFaults.FullDisk)]
    [InlineData(DiskFaults.ReadOnly)]
    [InlineData(DiskFaults.Unreadable)]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void Add_FolderCannotBeWritten_LogsOneErrorAndLosesNoTreat(string fault)
    {
        if (fault == "folder is a file")
        {
            Directory.CreateDirectory(Path.GetDirectoryName(folder)!);
            File.WriteAllText(folder, "in the way");
            var nowhere = new CollectionStore(folder);
            var lost = nowhere.Add(Treat(1), Picture(1), 8);
            nowhere.Flush();
            // Add hands back an entry with its id even though the save fails; the failure shows
            // only in the log and in the entries after Flush.
            Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains($"treat {lost.Id}", StringComparison.Ordinal));
            Assert.Empty(nowhere.Entries);
            File.Delete(folder);
            return;
        }

        // A full collection: the treat that fails to go in must not push the oldest out either.
        var stored = Fill(2, capacity: 2).Entries.ToList();
        if (fault == "index is a folder")
        {
            // The real index is moved aside and a folder takes its name, so the index can be
            // neither read nor replaced.
            File.Move(Path.Combine(folder, CollectionStore.IndexFileName), Path.Combine(folder, "index.kept"));
            Directory.CreateDirectory(Path.Combine(folder, CollectionStore.IndexFileName));
        }

        // The store clears away temporary files when it opens, so a full disk comes after.
        var store = fault == DiskFaults.FullDisk ? new CollectionStore(folder, 2) : null;
        // A using statement accepts null and then disposes nothing. The id 3 has to match the next
        // treat, as the full disk is made from links with that treat's file names.
        using (fault == "index is a folder" ? null : DiskFaults.Make(fault, folder, nextId: 3))
        {
            store ??= new CollectionStore(folder, 2);
            // Taken after opening, so it is empty when the index could not be read and holds
            // treats 1 and 2 otherwise.
            var before = store.Entries.ToList();
            var kept = store.Add(Treat(3), Picture(3), 8);
            store.Flush();

            Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains($"treat {kept.Id}", StringComparison.Ordinal));
            // The failed treat is gone again and treat 1, the oldest, was not dropped to make room
            // for it.
            Assert.Equal(before, store.Entries);
            // An index that cannot be read is left as it is, and nothing is shown from it this run.
            Assert.True(fault is DiskFaults.Unreadable or "index is a folder" ? before.Count == 0 : before.SequenceEqual(stored));
        }

        // This fault was made by hand, so it is undone by hand before the folder is opened again.
        if (fault == "index is a folder")
        {
            Directory.Delete(Path.Combine(folder, CollectionStore.IndexFileName));
            File.Move(Path.Combine(folder, "index.kept"), Path.Combine(folder, CollectionStore.IndexFileName));
        }

        // Mended, the folder gives back every treat it had, pictures and all.
        log.Clear();
        var mended = new CollectionStore(folder, 2);
        Assert.Equal(stored, mended.Entries);
        Assert.All(stored, e => Assert.True(File.Exists(mended.PicturePath(e.Id)) && File.Exists(mended.ThumbnailPath(e.Id))));
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Reset_RemovesTheIndexAndPictures_AndNothingElse()
    {
        Fill(2);
        File.WriteAllText(Path.Combine(folder, "notes.txt"), "mine");

        Assert.True(CollectionStore.Reset(folder));

        // Both pictures, their thumbnails and the index are gone, while the folder itself remains.
        Assert.Equal(["notes.txt"], Directory.GetFiles(folder).Select(Path.GetFileName));
        Assert.Empty(new CollectionStore(folder).Entries);
    }
}
