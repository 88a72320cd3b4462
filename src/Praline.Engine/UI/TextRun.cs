using Praline.Engine.Mathematics;

namespace Praline.Engine.UI;

/// <summary>
/// A stretch of a label's text in one style. <see cref="Color"/> and <see cref="Size"/> are null where
/// no tag set them: the label's own colour and font size apply there.
/// </summary>
/// <param name="Text">The characters, tags removed; may hold line breaks.</param>
/// <param name="Bold">Inside a <c>&lt;b&gt;</c> tag.</param>
/// <param name="Color">The colour of the innermost <c>&lt;color&gt;</c> tag, or null.</param>
/// <param name="Size">The size of the innermost <c>&lt;size&gt;</c> tag, or null.</param>
public readonly record struct TextRun(string Text, bool Bold, Color? Color, float? Size);
