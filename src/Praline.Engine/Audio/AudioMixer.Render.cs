namespace Praline.Engine.Audio;

public sealed partial class AudioMixer
{
    // The limiter counts as at work once it turns the mix down by a tenth of a decibel.
    private const float AudibleReduction = 0.9886f;

    // Below this a sample is silence: flushing it keeps denormal numbers out of the mix and the file.
    private const float Tiny = 1e-20f;

    /// <summary>
    /// Fills <paramref name="output"/> with the next samples of the mix (mono, within ±<see cref="Ceiling"/>),
    /// advancing every sound. Called by the device thread, or by a file backend in game time; allocates nothing.
    /// </summary>
    public void Render(Span<float> output)
    {
        output.Clear();
        lock (gate)
        {
            foreach (var s in slots)
            {
                if (s.Active)
                {
                    s.MixInto(output, rampStep);
                }
            }

            var peak = meter.Peak;
            var busPeak = meter.PeakBeforeLimiter;
            for (var i = 0; i < output.Length; i++)
            {
                master = Toward(master, masterTarget, rampStep);
                var x = output[i] * master;
                if (!float.IsFinite(x))
                {
                    meter.NotFinite++;
                    x = 0f;
                }

                busPeak = MathF.Max(busPeak, MathF.Abs(x));
                var y = limiter.Process(x);
                if (limiter.Gain < AudibleReduction)
                {
                    meter.LimitedSamples++;
                    meter.LeastGain = MathF.Min(meter.LeastGain, limiter.Gain);
                }

                var size = MathF.Abs(y);
                if (size > Ceiling)
                {
                    meter.ClampedSamples++;
                    y = MathF.CopySign(Ceiling, y);
                    size = Ceiling;
                }
                else if (size < Tiny)
                {
                    y = 0f;
                }

                peak = MathF.Max(peak, size);
                output[i] = y;
            }

            meter.Peak = peak;
            meter.PeakBeforeLimiter = busPeak;
            meter.Samples += output.Length;
        }
    }

    private static float Toward(float value, float target, float step) =>
        value < target ? MathF.Min(value + step, target) : MathF.Max(value - step, target);

    private sealed class Slot(MixMeter meter)
    {
        private float[] data = [];
        private string kind = string.Empty;
        private double position;
        private double baseStep;
        private float gain;

        // The sound's own loudness: the sum of squares of the window being measured, the loudest window so far, the largest sample.
        private float windowSum;
        private int windowFill;
        private double loudestWindow;
        private float ownPeak;

        public bool Active { get; private set; }

        public long Id { get; private set; }

        public bool Loop { get; private set; }

        public bool Stopping { get; private set; }

        public float TargetGain { get; set; }

        public float Pitch { get; set; }

        public void Start(long id, AudioClip clip, double step, float volume, float pitch, bool loop)
        {
            Id = id;
            data = clip.Data;
            kind = clip.Kind;
            baseStep = step;
            position = 0;
            // A one-shot starts as its clip does (clips begin at zero, and a ramp would blunt their
            // attack); a loop is made to wrap, not to start, so it fades in.
            gain = loop ? 0f : volume;
            TargetGain = volume;
            Pitch = pitch;
            Loop = loop;
            Stopping = false;
            Active = true;
            windowSum = 0;
            windowFill = 0;
            loudestWindow = 0;
            ownPeak = 0f;
        }

        public void BeginStop()
        {
            Stopping = true;
            TargetGain = 0f;
        }

        public void MixInto(Span<float> output, float rampStep)
        {
            // The hot loop works on locals and writes them back once, when the block or the sound ends.
            var samples = data;
            var length = samples.Length;
            var step = baseStep * Pitch;
            var window = meter.WindowSamples;
            var target = TargetGain;
            var stopping = Stopping;
            var loop = Loop;
            var g = gain;
            var at = position;
            var sum = windowSum;
            var fill = windowFill;
            var loudest = loudestWindow;
            var peak = ownPeak;
            var ended = false;
            for (var i = 0; i < output.Length; i++)
            {
                if (stopping && g <= 0f)
                {
                    ended = true;
                    break;
                }

                var index = (int)at;
                var frac = (float)(at - index);
                var a = samples[index];
                var next = index + 1;
                var b = next < length ? samples[next] : loop ? samples[0] : 0f;
                var sample = (a + ((b - a) * frac)) * g;
                output[i] += sample;
                if (g != target)
                {
                    g = Toward(g, target, rampStep);
                }

                sum += sample * sample;
                peak = MathF.Max(peak, MathF.Abs(sample));
                if (++fill == window)
                {
                    loudest = Math.Max(loudest, sum / window);
                    sum = 0;
                    fill = 0;
                }

                at += step;
                if (at >= length)
                {
                    if (!loop)
                    {
                        ended = true;
                        break;
                    }

                    at %= length;
                }
            }

            gain = g;
            position = at;
            windowSum = sum;
            windowFill = fill;
            loudestWindow = loudest;
            ownPeak = peak;
            if (ended)
            {
                Free();
            }
        }

        private void Free()
        {
            // A sound shorter than the window is measured over the whole window, the rest of it silence.
            meter.Heard(kind, Math.Max(loudestWindow, windowSum / meter.WindowSamples), ownPeak);
            Active = false;
            data = [];
        }
    }
}
