/*
 * Checks how a descriptor is written to and read back from JSON, using real files in a temporary
 * folder. Tests either save a descriptor and load it again or write JSON text by hand and load
 * that. The loader must return an enabled descriptor or throw, so callers never receive a
 * half-filled one.
 */
using Praline.Engine.Core;
using Praline.Engine.Mathematics;
using Sorvel;

namespace Praline.Game.Tests.Surface.Descriptor;

public sealed class SorvelDescriptorStorageTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so cases do not share a folder, and
    /// Dispose removes it with its contents.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("sorvel-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The flags sit in the first sample, the last column and the last row of a non-square grid, so
    /// swapped axes or a lost edge would show up in the comparison.
    /// </summary>
    [Fact]
    public void SaveThenLoad_KeepsResolutionFlagsAndColoursAndEnables()
    {
        var descriptor = SorvelDescriptorTests.Enabled(12, 5);
        descriptor.Name = "bowl";
        descriptor.SetFixed(0, 0, true);
        descriptor.SetFixed(11, 3, true);
        descriptor.SetFixed(6, 4, true);
        descriptor.fixedColor = new Color(0.25f, 0.5f, 0.75f, 1f);
        var path = Path.Combine(folder, "bowl.json");

        descriptor.Save(path);
        var loaded = DataAsset.Load<SorvelDescriptor>(path);

        Assert.True(loaded.IsInitialized);
        Assert.Equal("bowl", loaded.Name);
        Assert.Equal((12, 5), (loaded.ResolutionX, loaded.ResolutionZ));
        Assert.Equal(descriptor.FixedGridRef, loaded.FixedGridRef);
        Assert.Equal(descriptor.fixedColor, loaded.fixedColor);
        Assert.Equal(Color.White, loaded.defaultColor);
        // No temporary file may remain beside the asset once saving has finished.
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void Load_FileWithoutGrid_EnablesWithAllSamplesFree()
    {
        var path = Write("""{"asset": "SorvelDescriptor", "data": {"resolutionX": 4, "resolutionZ": 3}}""");

        var loaded = DataAsset.Load<SorvelDescriptor>(path);

        Assert.Equal(12, loaded.FixedGridRef!.Length);
        Assert.DoesNotContain(true, loaded.FixedGridRef);
    }

    /// <summary>
    /// Each string is one row along X and the rows follow Z. "100" fills indices 0 to 2 and "011"
    /// fills 3 to 5, so 0, 4 and 5 are fixed.
    /// </summary>
    [Fact]
    public void Load_StoredGrid_IsUsedAsStored()
    {
        var path = Write("""{"asset": "SorvelDescriptor", "data": {"resolutionX": 3, "resolutionZ": 2, "fixedGrid": ["100", "011"]}}""");

        var loaded = DataAsset.Load<SorvelDescriptor>(path);

        Assert.Equal([true, false, false, false, true, true], loaded.FixedGridRef!);
    }

    /// <summary>
    /// The cases cover a wrong asset type, resolutions below 2 and above 256, a missing resolution,
    /// too few rows, a short row, a character other than 0 or 1, an incomplete colour, absent data
    /// and text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData("""{"asset": "SettingsStore", "data": {"resolutionX": 3, "resolutionZ": 2}}""")]
    [InlineData("""{"asset": "SorvelDescriptor", "data": {"resolutionX": 1, "resolutionZ": 2}}""")]
    [InlineData("""{"asset": "SorvelDescriptor", "data": {"resolutionX": 3, "resolutionZ": 400}}""")]
    [InlineData("""{"asset": "SorvelDescriptor", "data": {"resolutionZ": 2}}""")]
    [InlineData("""{"asset": "SorvelDescriptor", "data": {"resolutionX": 3, "resolutionZ": 2, "fixedGrid": ["100"]}}""")]
    [InlineData("""{"asset": "SorvelDescriptor", "data": {"resolutionX": 3, "resolutionZ": 2, "fixedGrid": ["100", "01"]}}""")]
    [InlineData("""{"asset": "SorvelDescriptor", "data": {"resolutionX": 3, "resolutionZ": 2, "fixedGrid": ["100", "0x1"]}}""")]
    [InlineData("""{"asset": "SorvelDescriptor", "data": {"resolutionX": 3, "resolutionZ": 2, "fixedColor": [0, 1]}}""")]
    [InlineData("""{"asset": "SorvelDescriptor"}""")]
    [InlineData("""not json""")]
    public void Load_MalformedFile_IsRefused(string text)
    {
        var path = Write(text);

        // Assert.Throws demands this exact type, so a parser's own exception must be converted
        // before it reaches the caller.
        Assert.Throws<InvalidDataException>(() => DataAsset.Load<SorvelDescriptor>(path));
    }

    private string Write(string text)
    {
        var path = Path.Combine(folder, Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, text);
        return path;
    }
}
