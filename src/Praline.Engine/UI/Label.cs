using System.Globalization;
using Praline.Engine.Core;
using Praline.Engine.Mathematics;

namespace Praline.Engine.UI;

/// <summary>
/// Text in its node's rectangle, with rich-text tags (see <see cref="RichText"/>) read into <see cref="Runs"/>.
/// </summary>
/// <remarks>The text is parsed again only when it (or <see cref="richText"/>) changes.</remarks>
public sealed class Label : Graphic
{
    /// <summary>The default font size in canvas units.</summary>
    public int fontSize = 24;

    /// <summary>Where the text sits in the rectangle.</summary>
    public TextAlignment alignment = TextAlignment.MiddleCenter;

    /// <summary>Whether tags are read; when false the text is shown as it is.</summary>
    public bool richText = true;

    [Serialized]
    private string textValue = string.Empty;

    // A number given to SetText, formatted into textValue only once the text is read.
    [Serialized]
    private float number;

    [Serialized]
    private NumberState numberState;

    private readonly List<TextRun> runs = [];
    private string? parsedText;
    private bool parsedRich;

    /// <summary>The text, with tags when <see cref="richText"/> is on. Null reads back as empty.</summary>
    public string text
    {
        get
        {
            if (numberState == NumberState.Pending)
            {
                textValue = number.ToString(CultureInfo.CurrentCulture);
                numberState = NumberState.Shown;
            }

            return textValue;
        }

        set
        {
            textValue = value ?? string.Empty;
            numberState = NumberState.None;
        }
    }

    /// <summary>The text's styled runs, in order.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            var shown = text;
            if (!ReferenceEquals(parsedText, shown) || parsedRich != richText)
            {
                runs.Clear();
                if (richText)
                {
                    RichText.Parse(shown, runs);
                }
                else if (shown.Length > 0)
                {
                    runs.Add(new TextRun(shown, false, null, null));
                }

                parsedText = shown;
                parsedRich = richText;
            }

            return runs;
        }
    }

    /// <summary>
    /// Shows <paramref name="value"/> in its default text form (what <c>value.ToString()</c> gives),
    /// formatted only when the text is next read (to draw it, say): a number set every frame costs
    /// no string per frame while nothing looks, and setting the number already shown costs nothing.
    /// </summary>
    public void SetText(float value)
    {
        if (numberState != NumberState.None && value.Equals(number))
        {
            return;
        }

        number = value;
        numberState = NumberState.Pending;
    }

    /// <summary>The colour a run is drawn in: its tag's colour, else the label's; the label's alpha fades both.</summary>
    public Color RunColor(in TextRun run) => run.Color is { } c ? c.WithAlpha(c.a * color.a) : color;

    /// <summary>The size a run is drawn at: its tag's size, else <see cref="fontSize"/>.</summary>
    public float RunSize(in TextRun run) => run.Size ?? fontSize;

    private enum NumberState : byte
    {
        None,
        Pending,
        Shown,
    }
}
