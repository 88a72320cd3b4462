namespace Praline.Engine.Audio;

/// <summary>
/// A handle to one sound started on an <see cref="IAudioBackend"/>. Handles are never reused, so a
/// handle whose sound has ended stays harmless: it reads as not playing and ignores changes.
/// </summary>
/// <param name="Id">The backend's number for the sound; 0 is no sound.</param>
public readonly record struct AudioVoice(long Id)
{
    /// <summary>The handle of no sound (what a refused or never-started play returns).</summary>
    public static AudioVoice None => default;

    /// <summary>True for <see cref="None"/>.</summary>
    public bool IsNone => Id == 0;
}
