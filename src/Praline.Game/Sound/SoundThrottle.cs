namespace Praline.Game.Sound;

/// <summary>
/// Lets at most <c>burst</c> sounds of one kind through per <c>window</c> seconds of game time:
/// forty pieces landing in one step should sound like a handful, not like forty sounds summed.
/// </summary>
internal sealed class SoundThrottle(int burst, float window)
{
    private readonly Queue<float> recent = new();

    public bool TryPass(float now)
    {
        while (recent.Count > 0 && (now - recent.Peek() >= window || recent.Peek() > now))
        {
            recent.Dequeue();
        }

        if (recent.Count >= burst)
        {
            return false;
        }

        recent.Enqueue(now);
        return true;
    }
}
