using Praline.Engine.Audio;
using Praline.Game.Sound;

namespace Praline;

/// <summary><c>--sound-check FILE.wav</c>: reads a mix, prints the sound check's report, and exits 0 when it passes, 6 when it does not.</summary>
internal static class SoundCheckCommand
{
    /// <summary>The exit code of a file that fails the check.</summary>
    public const int FailedExit = 6;

    public static int Run(string path, TextWriter output)
    {
        WavFile wav;
        try
        {
            wav = WavFile.Read(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return Program.Fail(1, $"--sound-check cannot read '{path}': {e.Message}");
        }

        var report = SoundCheck.Run(wav, SoundLevels.Bands);
        output.Write($"{path}: ");
        output.Write(report.ToString());
        return report.Passed ? 0 : FailedExit;
    }
}
