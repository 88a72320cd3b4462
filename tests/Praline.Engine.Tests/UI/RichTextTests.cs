/*
 * Checks how RichText.Parse splits tagged text into styled runs, and how a Label fills in what a
 * run leaves open. Parsed runs are flattened by Describe into one string, so a theory row can
 * state text, weight, colour and size together.
 */
using Praline.Engine.Mathematics;
using Praline.Engine.UI;

namespace Praline.Engine.Tests.UI;

public class RichTextTests
{
    // Each run written as text|b|color|size, runs joined by " ; ".
    [Theory]
    [InlineData("plain", "plain|-|-|-")]
    [InlineData("a<b>bold</b>c", "a|-|-|- ; bold|b|-|- ; c|-|-|-")]
    [InlineData("<color=#ff0000>red</color>", "red|-|ff0000ff|-")]
    [InlineData("<COLOR=\"#00ff0080\">g</COLOR>", "g|-|00ff0080|-")]
    [InlineData("<size=40>big <b>bold</b></size>", "big |-|-|40 ; bold|b|-|40")]
    [InlineData("<color=#ff0000>r<color=#0000ff>b</color>r</color>", "r|-|ff0000ff|- ; b|-|0000ffff|- ; r|-|ff0000ff|-")]
    // Crossed kinds: </b> closes bold even though a colour opened after it.
    [InlineData("<b>x<color=#ff0000>y</b>z</color>", "x|b|-|- ; y|b|ff0000ff|- ; z|-|ff0000ff|-")]
    // Unclosed tag runs to the end.
    [InlineData("<b>open", "open|b|-|-")]
    // Empty tags make no runs; equal neighbours merge.
    [InlineData("a<b></b>b", "ab|-|-|-")]
    public void Parse_WellFormedTags_GivesStyledRuns(string text, string expected) =>
        Assert.Equal(expected, Describe(RichText.Parse(text)));

    /// <summary>
    /// Tags that are unknown, incomplete or carry a bad value are not dropped: the whole input
    /// comes back as one unstyled run. A closing tag with nothing open counts as text too.
    /// </summary>
    [Theory]
    [InlineData("a < b")]
    [InlineData("x</b>y")]
    [InlineData("<color=red>r</color>")]
    [InlineData("<color=#12345>r")]
    [InlineData("<size=-3>s")]
    [InlineData("<size=abc>s")]
    [InlineData("<i>i</i>")]
    [InlineData("<b")]
    public void Parse_MalformedOrUnknownTags_StayLiteral(string text)
    {
        var runs = RichText.Parse(text);

        var run = Assert.Single(runs);
        Assert.Equal(text, run.Text);
        Assert.Equal(new TextRun(text, false, null, null), run);
    }

    [Fact]
    public void Label_RunColorAndSize_FallBackToLabelAndFadeWithItsAlpha()
    {
        using var host = new Loop.HeadlessHost();
        var label = new Praline.Engine.Core.Node("L").AddComponent<Label>();
        label.text = "a<color=#ff000080>b</color><size=10>c</size>";
        label.color = new Color(0f, 1f, 0f, 0.5f);
        label.fontSize = 30;

        var runs = label.Runs;

        Assert.Equal(3, runs.Count);
        Assert.Equal(label.color, label.RunColor(runs[0]));
        // The run's own alpha, 0x80 / 255 or about 0.5, is multiplied by the label's 0.5.
        Assert.Equal(0.25f, label.RunColor(runs[1]).a, 2);
        Assert.Equal(1f, label.RunColor(runs[1]).r);
        Assert.Equal(30f, label.RunSize(runs[0]));
        Assert.Equal(10f, label.RunSize(runs[2]));

        // With rich text off, the tags are shown as ordinary characters in a single run.
        label.richText = false;
        Assert.Equal(label.text, Assert.Single(label.Runs).Text);
    }

    /// <summary>
    /// A dash marks a value the run leaves unset. Sizes use the invariant culture, so the expected
    /// strings hold on any machine.
    /// </summary>
    private static string Describe(List<TextRun> runs) => string.Join(" ; ", runs.Select(r =>
        $"{r.Text}|{(r.Bold ? "b" : "-")}|{(r.Color is { } c ? Hex(c) : "-")}|{(r.Size is { } s ? s.ToString(System.Globalization.CultureInfo.InvariantCulture) : "-")}"));

    /// <summary>
    /// Rounds before the cast, which would otherwise cut a channel that lands just under a whole
    /// number down to the one below.
    /// </summary>
    private static string Hex(Color c) =>
        $"{(int)MathF.Round(c.r * 255):x2}{(int)MathF.Round(c.g * 255):x2}{(int)MathF.Round(c.b * 255):x2}{(int)MathF.Round(c.a * 255):x2}";
}
