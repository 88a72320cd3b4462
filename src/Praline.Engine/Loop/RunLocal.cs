namespace Praline.Engine.Loop;

/// <summary>
/// A value of which each run (each <see cref="EngineContext"/>) has its own, made on first use:
/// what would otherwise be a static field of game code (a counter, a cache of the run's objects).
/// </summary>
/// <typeparam name="T">The value's type; a class, so that it can be changed in place.</typeparam>
/// <remarks>Keep the <see cref="RunLocal{T}"/> itself in a static readonly field; it holds no state of its own.</remarks>
public sealed class RunLocal<T>
    where T : class
{
    private readonly int slot = RunLocalSlots.Next();
    private readonly Func<T> create;

    /// <summary>Creates the slot; <paramref name="create"/> makes each run's value when first asked for.</summary>
    public RunLocal(Func<T> create)
    {
        ArgumentNullException.ThrowIfNull(create);
        this.create = create;
    }

    /// <summary>The current run's value.</summary>
    public T Value => EngineContext.Current.GetLocal(slot, create);

    /// <summary>The value of <paramref name="context"/>.</summary>
    public T In(EngineContext context) => context.GetLocal(slot, create);
}
