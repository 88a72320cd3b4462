namespace Praline.Game.Sound;

/// <summary>
/// Lets at most <c>burst</c> sounds of one kind through per <c>window</c> seconds of game time:
/// forty pieces landing in one step should sound like a handful, not like forty sounds summed. The
/// ones let through are ducked by how many are still ringing (<see cref="TryPass(float, out float)"/>),
/// so a handful together is about as loud as two, not four.
/// </summary>
internal sealed class SoundThrottle(int burst, float window)
{
    private readonly Queue<float> recent = new();

    public bool TryPass(float now) => TryPass(now, out _);

    /// <summary>
    /// True when a sound may play at <paramref name="now"/>; <paramref name="duck"/> is then the gain it
    /// should play at: 1 alone, 1/√(n + 1) after n others within the window (their sum then grows
    /// like the square root of their count, as sounds of unrelated phase add).
    /// </summary>
    public bool TryPass(float now, out float duck)
    {
        while (recent.Count > 0 && (now - recent.Peek() >= window || recent.Peek() > now))
        {
            recent.Dequeue();
        }

        duck = 0f;
        if (recent.Count >= burst)
        {
            return false;
        }

        duck = 1f / MathF.Sqrt(recent.Count + 1);
        recent.Enqueue(now);
        return true;
    }
}
