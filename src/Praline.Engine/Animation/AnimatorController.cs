namespace Praline.Engine.Animation;

/// <summary>
/// What an <see cref="Animator"/> does when one of its boolean parameters changes: the content's
/// reaction (show a panel, play a pose). Shared, like an asset, by every animator that points at it,
/// clones of a template included.
/// </summary>
public sealed class AnimatorController
{
    private readonly Action<Animator, string, bool> onBoolChanged;

    /// <summary>Creates a controller that calls <paramref name="onBoolChanged"/> with the animator, the parameter and its new value.</summary>
    public AnimatorController(Action<Animator, string, bool> onBoolChanged)
    {
        ArgumentNullException.ThrowIfNull(onBoolChanged);
        this.onBoolChanged = onBoolChanged;
    }

    internal void BoolChanged(Animator animator, string name, bool value) => onBoolChanged(animator, name, value);
}
