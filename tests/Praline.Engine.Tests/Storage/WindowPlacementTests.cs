using Praline.Engine.Rendering;
using Praline.Engine.Storage;
using Praline.Engine.Timing;

namespace Praline.Engine.Tests.Storage;

public sealed class WindowPlacementTests
{
    private static readonly PixelRect Left = new(0, 0, 1920, 1080);
    private static readonly PixelRect Right = new(1920, 0, 2560, 1440);

    [Fact]
    public void SaveThenLoad_FromAReopenedStore_GivesThePlaceBack()
    {
        using var folder = new TempFolder();
        var place = new PixelRect(-40, 1100, 450, 800);
        Assert.Null(WindowPlacement.Load(new SettingsStore(folder.Path)));

        WindowPlacement.Save(new SettingsStore(folder.Path), place);

        Assert.Equal(place, WindowPlacement.Load(new SettingsStore(folder.Path)));
    }

    [Theory]
    [InlineData(100, 100, true)]          // well inside the first monitor
    [InlineData(2500, 300, true)]         // on the second monitor
    [InlineData(1880, 200, true)]         // straddling both
    [InlineData(-360, 100, true)]         // mostly off to the left, a 90-pixel strip still on screen
    [InlineData(-440, 100, false)]        // only 10 pixels left on screen
    [InlineData(5000, 100, false)]        // where a monitor used to be
    [InlineData(200, -30, false)]         // the title bar above every screen
    [InlineData(200, 1050, false)]        // below the first monitor, beside the second's bottom
    public void Fit_KeepsAPlaceThatIsOnAScreen_ElseCentresOnTheFirst(int x, int y, bool kept)
    {
        var wanted = new PixelRect(x, y, 450, 800);

        var place = WindowPlacement.Fit(wanted, [Left, Right], 225, 400);

        Assert.Equal(kept ? wanted : new PixelRect(735, 140, 450, 800), place);
    }

    [Fact]
    public void Fit_LargerThanTheScreen_ShrinksToIt()
    {
        var place = WindowPlacement.Fit(new PixelRect(9000, 0, 1080, 1920), [Left], 225, 400);

        Assert.Equal(new PixelRect(420, 0, 1080, 1080), place);
    }
}
