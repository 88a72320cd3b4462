using System.Globalization;
using System.Text;

namespace Praline.Engine.Audio;

/// <summary>What <see cref="SoundCheck"/> found in a WAV file; <see cref="ToString"/> is the printed report.</summary>
public sealed class SoundCheckReport
{
    internal SoundCheckReport(WavFile wav, IReadOnlyList<SoundCheckFinding> findings)
    {
        Wav = wav;
        Findings = findings;
    }

    /// <summary>The file checked.</summary>
    public WavFile Wav { get; }

    /// <summary>Every measurement, in the order printed.</summary>
    public IReadOnlyList<SoundCheckFinding> Findings { get; }

    /// <summary>True when every finding passes.</summary>
    public bool Passed => Findings.All(f => f.Passed);

    /// <summary>The findings that fail.</summary>
    public IEnumerable<SoundCheckFinding> Failures => Findings.Where(f => !f.Passed);

    /// <inheritdoc />
    public override string ToString()
    {
        var b = new StringBuilder();
        b.Append(CultureInfo.InvariantCulture, $"{Wav.Seconds:0.00} s, {Wav.Channels} channels at {Wav.SampleRate} Hz, {(Wav.Format == WavSampleFormat.Pcm16 ? "16-bit" : "32-bit float")}{(Wav.Truncated ? ", cut short" : string.Empty)}\n");
        foreach (var f in Findings)
        {
            b.Append(f.Passed ? "ok    " : "FAIL  ").Append(f.Text).Append('\n');
        }

        b.Append(Passed ? "sound check passed\n" : "sound check failed\n");
        return b.ToString();
    }
}
