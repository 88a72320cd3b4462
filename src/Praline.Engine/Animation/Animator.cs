using Praline.Engine.Core;
using Praline.Engine.Diagnostics;

namespace Praline.Engine.Animation;

/// <summary>
/// A state machine reduced to what the game drives: named boolean parameters. When a parameter changes
/// value, the <see cref="controller"/> (if any) reacts.
/// </summary>
/// <remarks>
/// A parameter never set reads false. The parameters are copied with a clone; the controller is shared.
/// The reaction runs inside <see cref="SetBool"/>, whether or not the node is active. Main thread only.
/// </remarks>
public sealed class Animator : Behaviour
{
    /// <summary>The reaction to parameter changes, or null for none.</summary>
    public AnimatorController? controller;

    [Serialized]
    private List<BoolParameter> parameters = [];

    /// <summary>The parameter names set so far, in the order they were first set.</summary>
    public IEnumerable<string> ParameterNames => parameters.Select(static p => p.name);

    /// <summary>The value of parameter <paramref name="name"/>; false when it was never set.</summary>
    public bool GetBool(string name)
    {
        foreach (var p in parameters)
        {
            if (p.name == name)
            {
                return p.value;
            }
        }

        return false;
    }

    /// <summary>Sets parameter <paramref name="name"/>; the controller reacts when the value changes.</summary>
    public void SetBool(string name, bool value)
    {
        ArgumentNullException.ThrowIfNull(name);
        BoolParameter? found = null;
        foreach (var p in parameters)
        {
            if (p.name == name)
            {
                found = p;
                break;
            }
        }

        if (found is null)
        {
            found = new BoolParameter { name = name };
            parameters.Add(found);
        }
        else if (found.value == value)
        {
            return;
        }

        var changed = found.value != value;
        found.value = value;
        if (!changed || controller is null)
        {
            return;
        }

        try
        {
            controller.BoolChanged(this, name, value);
        }
#pragma warning disable CA1031 // The content's reaction must not break the caller's frame.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            Log.Error($"Animator reaction on '{Name}' for '{name}' failed: {ex}");
        }
    }

    [Serializable]
    private sealed class BoolParameter
    {
        public string name = string.Empty;
        public bool value;
    }
}
