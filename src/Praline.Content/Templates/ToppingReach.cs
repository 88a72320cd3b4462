using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Rendering;
using Praline.Game.Props;

namespace Praline.Content.Templates;

/// <summary>
/// Which of a treat's topping points a topping can ever get to. A treat is topped two ways: toppings
/// fall on it from above while it is sprinkled, upright, and it is rolled on the tray, where the
/// toppings lie on the floor. A point on a face that never looks up while sprinkled and never comes
/// down to the floor while rolled (a banana's tip, rolled like a log about its length; the inside of
/// a doughnut's hole, rolled like a wheel) stays bare whatever the player does: the guide picture
/// would promise toppings there, and the player could never cover the treat.
/// </summary>
public static class ToppingReach
{
    /// <summary>Most height (world units) above the floor a point may keep and still take a topping lying there: a topping's size.</summary>
    public const float FloorReach = 0.12f;

    /// <summary>Least upward share of a point's normal for toppings falling from above to land on it.</summary>
    public const float SprinkleFacing = 0.3f;

    // Turns tried: a turn step for rolling about one axis, a spread of directions for rolling freely.
    private const int AxisSteps = 90;
    private const int FreeDirections = 400;

    /// <summary>Destroys the points of <paramref name="info"/> no topping can reach; returns how many went.</summary>
    public static int DropUnreachable(DippingObjectInfo info, Quaternion rollPose, bool rollsAboutOneAxis)
    {
        var root = info.Node;
        var surface = Vertices(root, info.dippingObject);
        surface.AddRange(Vertices(root, info.dippingCoatingObject));
        var downs = Downs(rollPose, rollsAboutOneAxis);
        var supports = downs.Select(d => surface.Max(v => Vector3.Dot(v, d))).ToArray();

        var dropped = 0;
        foreach (var point in root.GetComponentsInChildren<ToppingPoint>(false))
        {
            var p = root.InverseTransformPoint(point.Node.Position);
            var up = root.InverseTransformDirection(point.Node.Up);
            if (up.Y >= SprinkleFacing || Touches(p, downs, supports))
            {
                continue;
            }

            EngineObject.DestroyImmediate(point.Node);
            dropped++;
        }

        return dropped;
    }

    /// <summary>True when <paramref name="p"/> comes within <see cref="FloorReach"/> of the floor for one of the turns.</summary>
    public static bool Touches(Vector3 p, Vector3[] downs, float[] supports)
    {
        for (var i = 0; i < downs.Length; i++)
        {
            if (Vector3.Dot(p, downs[i]) >= supports[i] - FloorReach)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The treat's own directions that point down onto the floor while it is rolled: turned about the
    /// world's z axis from <paramref name="rollPose"/> when it rolls about one axis, any direction
    /// when it rolls freely.
    /// </summary>
    public static Vector3[] Downs(Quaternion rollPose, bool rollsAboutOneAxis)
    {
        if (rollsAboutOneAxis)
        {
            var back = Quaternion.Inverse(rollPose);
            return [.. Enumerable.Range(0, AxisSteps).Select(i =>
            {
                var a = i * 2f * MathF.PI / AxisSteps;
                return Vector3.Transform(new Vector3(MathF.Sin(a), -MathF.Cos(a), 0f), back);
            })];
        }

        // Evenly spread over the sphere (a golden-angle spiral).
        var golden = MathF.PI * (3f - MathF.Sqrt(5f));
        return [.. Enumerable.Range(0, FreeDirections).Select(i =>
        {
            var y = 1f - (2f * (i + 0.5f) / FreeDirections);
            var r = MathF.Sqrt(1f - (y * y));
            return new Vector3(MathF.Cos(golden * i) * r, y, MathF.Sin(golden * i) * r);
        })];
    }

    // Every drawn vertex under node (it and its children), in the root's frame.
    private static List<Vector3> Vertices(Node root, Node? node)
    {
        var all = new List<Vector3>();
        if (!node.Alive())
        {
            return all;
        }

        foreach (var filter in node!.GetComponentsInChildren<MeshFilter>(false))
        {
            if (filter.sharedMesh is not { } mesh)
            {
                continue;
            }

            foreach (var v in mesh.vertices)
            {
                all.Add(root.InverseTransformPoint(filter.Node.TransformPoint(v)));
            }
        }

        return all;
    }
}
