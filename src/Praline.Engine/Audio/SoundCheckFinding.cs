namespace Praline.Engine.Audio;

/// <summary>One line of a <see cref="SoundCheckReport"/>: what was measured, and whether it passes.</summary>
/// <param name="Passed">True when the measurement is within what the check allows.</param>
/// <param name="Text">What was measured, for a person.</param>
public sealed record SoundCheckFinding(bool Passed, string Text);
