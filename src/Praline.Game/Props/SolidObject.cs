using System.Collections;
using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Mathematics;
using Praline.Engine.Physics;
using Praline.Engine.Timing;
using Praline.Game.Common;
using Praline.Game.Flow;

namespace Praline.Game.Props;

/// <summary>
/// A poured chocolate piece: launched toward the bowl, it lists itself in the bowl when it lands on
/// the bowl's layer and unlists itself when it falls onto the bottom layer.
/// </summary>
public sealed class SolidObject : Behaviour
{
    public Rigidbody? rb;

    /// <summary>True while the piece is listed as inside the bowl.</summary>
    public bool isInsideContentBowl;

    public float meltingPerone;

    private StageManager? stageManager;

    /// <inheritdoc />
    protected override void Awake()
    {
        stageManager = StageManager.Instance;
        rb = Node.AddComponent<Rigidbody>();

        // Launched at several metres per second, a small piece would pass through the vessel's thin wall.
        rb.collisionDetectionMode = CollisionDetectionMode.Continuous;
    }

    /// <summary>Activates the piece at <paramref name="initialPos"/> and throws it toward the bowl.</summary>
    public void Drop(Vector3 initialPos)
    {
        var node = Node;
        node.SetActive(true);
        node.Position = initialPos;
        ColliderFit.AddBox(node);

        var bowl = stageManager?.nowPatternStage?.bowlInfo;
        var bowlPos = bowl.Alive() ? bowl!.Node.Position : initialPos;
        var toBowl = bowlPos - initialPos;
        var dir = toBowl.LengthSquared() > 0f ? Vector3.Normalize(toBowl) : Vector3.Zero;

        var r = Rng.Range(20f, 40f);
        node.LocalRotation = Mathx.Euler(20f, 0f, -r);
        var s = Rng.Range(6f, 10f);
        var k = Rng.Range(-3f, 0f);
        rb?.AddForce((dir * s) + new Vector3(0f, 1f, 0f) + new Vector3(k, 0f, 0f), ForceMode.Impulse);
    }

    /// <summary>Uniform local scale, set by the bowl while the piece melts.</summary>
    public void UpdateSolidObjectScale(float targetScaleFactor) =>
        Node.LocalScale = new Vector3(targetScaleFactor, targetScaleFactor, targetScaleFactor);

    /// <summary>How long a piece that fell out of the bowl while melting takes to melt away.</summary>
    public const float MeltAwaySeconds = 0.8f;

    /// <summary>Shrinks the piece to nothing over <see cref="MeltAwaySeconds"/>, then destroys it.</summary>
    public IEnumerator MeltAway()
    {
        var from = Node.LocalScale;
        for (var t = 0f; t < MeltAwaySeconds; t += Time.deltaTime)
        {
            Node.LocalScale = from * (1f - (t / MeltAwaySeconds));
            yield return null;
        }

        Destroy(Node);
    }

    /// <inheritdoc />
    protected override void OnCollisionEnter(Collision collision)
    {
        var sm = stageManager;
        var bowl = sm?.nowPatternStage?.bowlInfo;
        if (sm is null || !bowl.Alive() || collision.collider is null)
        {
            return;
        }

        var otherLayer = collision.collider.Node.Layer;
        var node = Node;
        if (otherLayer == StaticMethod.ToLayer(sm.bottomLayerMask))
        {
            if (bowl!.insideSolidObjects.Contains(this))
            {
                node.Layer = 0;
                isInsideContentBowl = false;
                node.SetParent(sm.stageEnvParent, true);
                bowl.insideSolidObjects.Remove(this);

                // Out of the bowl once the burner is on, a piece would lie on the counter at whatever
                // size it had melted to: it melts away there instead.
                if (sm.nowPatternStage?.nowInGameStagePlan?.inGameStageName >= InGameStageName.Melting)
                {
                    StartRoutine(MeltAway());
                }
            }
        }
        else if (otherLayer == StaticMethod.ToLayer(sm.bowlLayerMask) && !bowl!.insideSolidObjects.Contains(this))
        {
            // Only the piece's own layer: listed pieces then count as bowl for pieces landing on them.
            node.Layer = otherLayer;
            isInsideContentBowl = true;
            node.SetParent(bowl.insideSolidObjectsParent, true);
            bowl.insideSolidObjects.Add(this);
        }
    }
}
