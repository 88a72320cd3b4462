/*
 * Checks that a Label given a number shows the same text as float.ToString, through both its text
 * and its runs, and that later calls and clones see the right value. A headless host lives as long
 * as each test.
 */
using System.Globalization;
using Praline.Engine.Core;
using Praline.Engine.Loop;
using Praline.Engine.UI;

namespace Praline.Engine.Tests.UI;

public sealed class LabelTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Uses the current culture, so the expected text also matches where the decimal sign is a
    /// comma.
    /// </summary>
    private static string Shown(float value) => value.ToString(CultureInfo.CurrentCulture);

    [Theory]
    [InlineData(0.0033333334f)]
    [InlineData(1.25f)]
    [InlineData(-7f)]
    [InlineData(123456.79f)]
    [InlineData(1e-7f)]
    public void SetText_Number_ReadsAsItsDefaultTextFormInTextAndRuns(float value)
    {
        var label = new Node("label").AddComponent<Label>();
        label.text = "<b>old</b>";
        // Reads the runs first, so a bold run built from the old text would show up if SetText did
        // not replace it.
        _ = label.Runs;

        label.SetText(value);

        Assert.Equal(Shown(value), label.text);
        Assert.Equal(label.text, Assert.Single(label.Runs).Text);
    }

    [Fact]
    public void SetText_SameNumberOrText_KeepsWhatIsShownAndTheLatestCallWins()
    {
        var label = new Node("label").AddComponent<Label>();
        label.SetText(2.5f);
        var shown = label.text;

        label.SetText(2.5f);
        // Same compares references: repeating a number must not build a new string.
        Assert.Same(shown, label.text);

        label.SetText(3.5f);
        label.SetText(4.5f);
        Assert.Equal(Shown(4.5f), label.text);

        label.text = "done";
        Assert.Equal("done", label.text);

        // The number shown before the plain text is not taken for the one shown now.
        label.SetText(4.5f);
        Assert.Equal(Shown(4.5f), label.text);
    }

    [Fact]
    public void Instantiate_LabelWithUnreadNumber_CloneShowsTheNumber()
    {
        var label = new Node("label").AddComponent<Label>();
        // The text is deliberately not read before cloning, so the copy must carry the pending
        // number itself.
        label.SetText(0.75f);

        var clone = EngineObject.Instantiate(label.Node).GetComponent<Label>()!;

        Assert.Equal(Shown(0.75f), clone.text);
        Assert.Equal(Shown(0.75f), label.text);
    }
}
