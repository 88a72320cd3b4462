namespace Praline.Engine.Audio;

public sealed partial class AudioMixer
{
    // Sums above this are bent smoothly toward 1 instead of clipping hard when many sounds meet.
    private const float Knee = 0.8f;

    /// <summary>
    /// Fills <paramref name="output"/> with the next samples of the mix (mono, -1..1), advancing every
    /// sound. Called by the device thread; allocates nothing.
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

            for (var i = 0; i < output.Length; i++)
            {
                master = Toward(master, masterTarget, rampStep);
                output[i] = Limit(output[i] * master);
            }
        }
    }

    private static float Toward(float value, float target, float step) =>
        value < target ? MathF.Min(value + step, target) : MathF.Max(value - step, target);

    private static float Limit(float x)
    {
        var a = MathF.Abs(x);
        if (a <= Knee)
        {
            return x;
        }

        var bent = Knee + ((1f - Knee) * MathF.Tanh((a - Knee) / (1f - Knee)));
        return MathF.CopySign(bent, x);
    }

    private sealed class Slot
    {
        private float[] data = [];
        private double position;
        private double baseStep;
        private float gain;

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
        }

        public void BeginStop()
        {
            Stopping = true;
            TargetGain = 0f;
        }

        public void MixInto(Span<float> output, float rampStep)
        {
            var length = data.Length;
            var step = baseStep * Pitch;
            for (var i = 0; i < output.Length; i++)
            {
                if (Stopping && gain <= 0f)
                {
                    Free();
                    return;
                }

                var index = (int)position;
                var frac = (float)(position - index);
                var a = data[index];
                var next = index + 1;
                var b = next < length ? data[next] : Loop ? data[0] : 0f;
                output[i] += (a + ((b - a) * frac)) * gain;
                gain = Toward(gain, TargetGain, rampStep);

                position += step;
                if (position >= length)
                {
                    if (!Loop)
                    {
                        Free();
                        return;
                    }

                    position %= length;
                }
            }
        }

        private void Free()
        {
            Active = false;
            data = [];
        }
    }
}
