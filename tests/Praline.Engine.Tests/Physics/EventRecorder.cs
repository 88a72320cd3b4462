/*
 * Turns the callbacks of a node into short text lines in arrival order, so that a test can compare
 * the whole log, and keeps the objects passed to the enter callbacks for closer checks.
 */
using Praline.Engine.Core;
using Praline.Engine.Physics;

namespace Praline.Engine.Tests.Physics;

/// <summary>Writes down every contact and trigger callback its node gets.</summary>
internal sealed class EventRecorder : Behaviour
{
    public List<string> log = [];
    public List<Collision> enters = [];
    public List<Collider> triggerEnters = [];

    /// <summary>
    /// Matches the start of the line, so "enter" does not count "trigger-enter" lines.
    /// </summary>
    public int Count(string kind) => log.Count(l => l.StartsWith(kind, StringComparison.Ordinal));

    protected internal override void OnCollisionEnter(Collision collision)
    {
        enters.Add(collision);
        log.Add($"enter {collision.node.Name} layer {collision.node.Layer}");
    }

    protected internal override void OnCollisionExit(Collision collision) => log.Add($"exit {collision.node.Name}");

    protected internal override void OnTriggerEnter(Collider other)
    {
        triggerEnters.Add(other);
        log.Add($"trigger-enter {other.Node.Name}");
    }

    protected internal override void OnTriggerExit(Collider other) => log.Add($"trigger-exit {other.Node.Name}");
}
