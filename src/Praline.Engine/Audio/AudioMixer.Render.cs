namespace Praline.Engine.Audio;

public sealed partial class AudioMixer
{
    // The limiter counts as at work once it turns the mix down by a tenth of a decibel.
    private const float AudibleReduction = 0.9886f;

    // Below this a sample is silence: flushing it keeps denormal numbers out of the mix and the file.
    private const float Tiny = 1e-20f;

    // The most samples mixed at a time: each voice keeps its share of a block to be measured against the sum.
    private const int Block = 512;

    /// <summary>
    /// Fills <paramref name="output"/> with the next samples of the mix (mono, within ±<see cref="Ceiling"/>),
    /// advancing every sound. Called by the device thread, or by a file backend in game time; allocates nothing.
    /// </summary>
    public void Render(Span<float> output)
    {
        output.Clear();
        lock (gate)
        {
            // In blocks no longer than a voice's own buffer: each voice mixes in, then is measured
            // against the block's whole sum, then the sum goes through the master and the limiter.
            for (var at = 0; at < output.Length; at += Block)
            {
                var block = output.Slice(at, Math.Min(Block, output.Length - at));
                foreach (var s in slots)
                {
                    if (s.Active)
                    {
                        s.MixInto(block, rampStep);
                    }
                }

                GroupByKind(block.Length);
                foreach (var s in slots)
                {
                    if (s.Active)
                    {
                        s.Measure(block);
                    }
                }

                Finish(block);
            }

            meter.Samples += output.Length;
        }
    }

    // Each kind of sound playing in this block sums its voices' shares in its first voice, so every
    // voice can be measured against the other kinds of sound (a patter of ticks is not masked by itself).
    private void GroupByKind(int length)
    {
        foreach (var s in slots)
        {
            s.Kin = null;
        }

        for (var i = 0; i < slots.Length; i++)
        {
            var first = slots[i];
            if (!first.Active || first.Kin is not null)
            {
                continue;
            }

            first.GatherKin(length);
            for (var j = i + 1; j < slots.Length; j++)
            {
                var other = slots[j];
                if (other.Active && other.Kin is null && string.Equals(other.Kind, first.Kind, StringComparison.Ordinal))
                {
                    first.AddKin(other);
                }
            }
        }
    }

    // The master volume, the limiter and the output's own measurements, over one block of the sum.
    private void Finish(Span<float> output)
    {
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
    }

    private static float Toward(float value, float target, float step) =>
        value < target ? MathF.Min(value + step, target) : MathF.Max(value - step, target);

    private sealed class Slot(MixMeter meter)
    {
        // This sound's share of the block being mixed, kept until it has been measured against the sum;
        // and, in the first voice of each kind, the shares of every voice of that kind.
        private readonly float[] own = new float[Block];
        private readonly float[] kinShares = new float[Block];
        private int mixed;
        private bool ended;

        private float[] data = [];
        private double position;
        private double baseStep;
        private float gain;

        // The sound's own loudness: the sums of squares of the window being measured (its own signal,
        // and the other kinds of sound in the mix over the same samples), the loudest window so far,
        // how far that window stood over the others, the largest sample.
        private double windowSum;
        private double restSum;
        private int windowFill;
        private double loudestWindow;
        private float overAtLoudest;
        private float ownPeak;

        public bool Active { get; private set; }

        public string Kind { get; private set; } = string.Empty;

        /// <summary>The voice whose <see cref="kinShares"/> hold this block's sum of this kind of sound (this one, or the first of its kind).</summary>
        public Slot? Kin { get; set; }

        public long Id { get; private set; }

        public bool Loop { get; private set; }

        public bool Stopping { get; private set; }

        public float TargetGain { get; set; }

        public float Pitch { get; set; }

        public void Start(long id, AudioClip clip, double step, float volume, float pitch, bool loop)
        {
            Id = id;
            data = clip.Data;
            Kind = clip.Kind;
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
            mixed = 0;
            ended = false;
            windowSum = 0;
            restSum = 0;
            windowFill = 0;
            loudestWindow = 0;
            overAtLoudest = 0;
            ownPeak = 0f;
        }

        public void BeginStop()
        {
            Stopping = true;
            TargetGain = 0f;
        }

        /// <summary>Adds this sound's next samples to <paramref name="output"/> (at most one block), keeping its own share.</summary>
        public void MixInto(Span<float> output, float rampStep)
        {
            // The hot loop works on locals and writes them back once, when the block or the sound ends.
            var samples = data;
            var length = samples.Length;
            var step = baseStep * Pitch;
            var target = TargetGain;
            var stopping = Stopping;
            var loop = Loop;
            var mine = own;
            var g = gain;
            var at = position;
            var n = 0;
            var done = false;
            for (; n < output.Length; n++)
            {
                if (stopping && g <= 0f)
                {
                    done = true;
                    break;
                }

                var index = (int)at;
                var frac = (float)(at - index);
                var a = samples[index];
                var next = index + 1;
                var b = next < length ? samples[next] : loop ? samples[0] : 0f;
                var sample = (a + ((b - a) * frac)) * g;
                output[n] += sample;
                mine[n] = sample;
                if (g != target)
                {
                    g = Toward(g, target, rampStep);
                }

                at += step;
                if (at >= length)
                {
                    if (!loop)
                    {
                        n++;
                        done = true;
                        break;
                    }

                    at %= length;
                }
            }

            gain = g;
            position = at;
            mixed = n;
            ended = done;
        }

        /// <summary>Starts this block's sum of this kind of sound with this voice's share.</summary>
        public void GatherKin(int length)
        {
            Kin = this;
            own.AsSpan(0, mixed).CopyTo(kinShares);
            kinShares.AsSpan(mixed, length - mixed).Clear();
        }

        /// <summary>Adds <paramref name="other"/>'s share, a voice of the same kind, to this block's sum of the kind.</summary>
        public void AddKin(Slot other)
        {
            other.Kin = this;
            for (var i = 0; i < other.mixed; i++)
            {
                kinShares[i] += other.own[i];
            }
        }

        /// <summary>
        /// Measures the samples this sound just mixed, against <paramref name="sum"/>, the whole mix of
        /// the same block (before the master and the limiter), less the sounds of its own kind; frees
        /// the voice if the sound ended.
        /// </summary>
        public void Measure(ReadOnlySpan<float> sum)
        {
            var window = meter.WindowSamples;
            var mine = own;
            var kin = Kin!.kinShares;
            var sumOwn = windowSum;
            var sumRest = restSum;
            var fill = windowFill;
            var loudest = loudestWindow;
            var over = overAtLoudest;
            var peak = ownPeak;
            for (var i = 0; i < mixed; i++)
            {
                var o = mine[i];
                var rest = sum[i] - kin[i];
                sumOwn += o * o;
                sumRest += rest * rest;
                peak = MathF.Max(peak, MathF.Abs(o));
                if (++fill == window)
                {
                    if (sumOwn / window > loudest)
                    {
                        loudest = sumOwn / window;
                        over = MixMeter.Ratio(sumOwn, sumRest);
                    }

                    sumOwn = 0;
                    sumRest = 0;
                    fill = 0;
                }
            }

            windowSum = sumOwn;
            restSum = sumRest;
            windowFill = fill;
            loudestWindow = loudest;
            overAtLoudest = over;
            ownPeak = peak;
            mixed = 0;
            if (ended)
            {
                Free();
            }
        }

        private void Free()
        {
            // A sound shorter than the window is measured over the whole window, the rest of it silence
            // (and the other sounds over the part it played).
            var last = windowSum / meter.WindowSamples;
            var (loudness, over) = last > loudestWindow ? (last, MixMeter.Ratio(windowSum, restSum)) : (loudestWindow, overAtLoudest);
            meter.Heard(Kind, loudness, ownPeak, over);
            Active = false;
            ended = false;
            data = [];
        }
    }
}
