using Praline.Engine.Audio;

namespace Praline.Engine.Tests.Audio;

internal static class ClipFixtures
{
    /// <summary>The rise per sample of <see cref="Ramp"/>; small, so mixes stay below the limiter's knee.</summary>
    public const float RampStep = 0.001f;

    /// <summary>A clip of <paramref name="seconds"/> holding a constant level (easy to follow through a mix).</summary>
    public static AudioClip Constant(float seconds, float level = 0.5f, int rate = 1000)
    {
        var samples = new float[(int)MathF.Round(seconds * rate)];
        Array.Fill(samples, level);
        return AudioClip.Create("constant", samples, rate);
    }

    /// <summary>A clip whose sample i is i × <see cref="RampStep"/>: reading the mix tells where in the clip playback is.</summary>
    public static AudioClip Ramp(int count, int rate = 1000)
    {
        var samples = new float[count];
        for (var i = 0; i < count; i++)
        {
            samples[i] = i * RampStep;
        }

        return AudioClip.Create("ramp", samples, rate);
    }
}
