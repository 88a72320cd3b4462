using System.Globalization;
using System.Numerics;
using Praline.Engine.Animation;
using Praline.Engine.Core;
using Praline.Engine.Mathematics;
using Praline.Engine.Rendering;
using Praline.Engine.UI;
using Praline.Game.UI;

namespace Praline.Game.Common;

/// <summary>Small helpers every part of the game uses. <see cref="CustomSetActive(Node?, bool)"/> is the one way to show or hide an element.</summary>
public static partial class StaticMethod
{
    /// <summary>The animator parameter that <see cref="CustomSetActive(Node?, bool)"/> drives.</summary>
    public const string AnimatorOnParameter = "Param_On";

    public static Vector3 ModifiedX(Vector3 v, float n) => v with { X = n };

    public static Vector3 ModifiedY(Vector3 v, float n) => v with { Y = n };

    public static Vector3 ModifiedZ(Vector3 v, float n) => v with { Z = n };

    public static Vector2 ModifiedX(Vector2 v, float n) => v with { X = n };

    public static Vector2 ModifiedY(Vector2 v, float n) => v with { Y = n };

    public static Color ModifiedAlpha(Color c, float a) => c.WithAlpha(a);

    /// <summary>The component-wise mean; an empty list gives NaN in every component (0 / 0).</summary>
    public static Vector3 ToAvg(List<Vector3> _vectorList)
    {
        var sum = Vector3.Zero;
        foreach (var v in _vectorList)
        {
            sum += v;
        }

        float count = _vectorList.Count;
        return new Vector3(sum.X / count, sum.Y / count, sum.Z / count);
    }

    /// <summary>Destroys every child of <paramref name="tr"/>, last first, at the end of the frame (they are still counted until then).</summary>
    public static void DestroyAllChildren(Node? tr)
    {
        if (tr is null)
        {
            return;
        }

        for (var i = tr.ChildCount - 1; i >= 0; i--)
        {
            EngineObject.Destroy(tr.GetChild(i));
        }
    }

    /// <summary>Destroys every child of <paramref name="tr"/> at once, last first.</summary>
    public static void DestroyImmediateAllChildren(Node? tr)
    {
        if (tr is null)
        {
            return;
        }

        for (var i = tr.ChildCount - 1; i >= 0; i--)
        {
            EngineObject.DestroyImmediate(tr.GetChild(i));
        }
    }

    /// <summary>Destroys every node of the list, last entry first, at the end of the frame; the list keeps its entries.</summary>
    public static void DestroyAllObjects(List<Node> objectList)
    {
        for (var i = objectList.Count - 1; i >= 0; i--)
        {
            EngineObject.Destroy(objectList[i]);
        }
    }

    /// <summary>Destroys every node of the list at once, last entry first; the list keeps its entries.</summary>
    public static void DestroyImmediateAllObjects(List<Node> objectList)
    {
        for (var i = objectList.Count - 1; i >= 0; i--)
        {
            EngineObject.DestroyImmediate(objectList[i]);
        }
    }

    /// <summary>Sets the pointer-hit flag of every image in the subtree (raw images and labels are left alone).</summary>
    public static void SetRayCastTargetRecursively(Node? _parent, bool b)
    {
        if (_parent is null)
        {
            return;
        }

        if (_parent.GetComponent<Image>() is { } image)
        {
            image.raycastTarget = b;
        }

        foreach (var child in _parent.Children)
        {
            SetRayCastTargetRecursively(child, b);
        }
    }

    /// <summary>Puts <paramref name="obj"/> and its whole subtree on <paramref name="newLayer"/>, parents first.</summary>
    public static void SetLayerRecursively(Node? obj, int newLayer)
    {
        if (obj is null)
        {
            return;
        }

        obj.Layer = newLayer;
        foreach (var child in obj.Children)
        {
            SetLayerRecursively(child, newLayer);
        }
    }

    /// <summary>Puts <paramref name="obj"/> and its subtree on the layer <see cref="ToLayer"/> gives for <paramref name="layerMask"/>.</summary>
    public static void SetLayerRecursively(Node? obj, LayerMask layerMask) => SetLayerRecursively(obj, ToLayer(layerMask));

    /// <summary>The index of the highest set bit of a positive mask; 31 for 0 and for any mask with bit 31 set.</summary>
    public static int ToLayer(int layerMask)
    {
        var m = layerMask;
        var result = m > 0 ? 0 : 31;
        while (m > 1)
        {
            m >>= 1;
            result++;
        }

        return result;
    }

    /// <summary>True when a uniform draw from 0 to 100 (both included) is below <paramref name="percent"/>.</summary>
    public static bool RandomPossibility(float percent) => Rng.Range(0f, 100f) < percent;

    /// <summary>
    /// Shows or hides an element: a curve animation plays (<see cref="SimpleAnim.SetAnim"/> without the
    /// smooth start), else an animator gets "Param_On", else a node without an animation group is
    /// switched active, else the group switches its subtree. A null or destroyed node is ignored.
    /// </summary>
    public static void CustomSetActive(Node? n, bool b)
    {
        if (!n.Alive())
        {
            return;
        }

        if (n.GetComponent<SimpleAnim>() is { } anim)
        {
            anim.SetAnim(b, false);
        }
        else if (n.GetComponent<Animator>() is { } animator)
        {
            animator.SetBool(AnimatorOnParameter, b);
        }
        else if (n.GetComponent<SimpleAnimParent>() is not { } group)
        {
            n.SetActive(b);
        }
        else
        {
            group.SetAnimRecursively(group.Node, b);
        }
    }

    /// <summary><see cref="CustomSetActive(Node?, bool)"/> on a component's node.</summary>
    public static void CustomSetActive(Component? c, bool b)
    {
        if (c.Alive())
        {
            CustomSetActive(c.Node, b);
        }
    }

    /// <summary>How many names the enumeration declares (not its largest value plus one).</summary>
    public static int EnumCount(Type _type) => Enum.GetNames(_type).Length;

    /// <summary>The date and time the general parser reads from the text under the current culture.</summary>
    public static DateTime ToDate(string _dateString) => DateTime.Parse(_dateString, CultureInfo.CurrentCulture);

    /// <summary>The date as yyyy/MM/dd with literal slashes, whatever the culture.</summary>
    public static string ToDateString(DateTime _dateTime) => _dateTime.ToString("yyyy'/'MM'/'dd", CultureInfo.InvariantCulture);

    /// <summary>True as soon as an entry equals <paramref name="_target"/>; a destroyed node counts as equal to none.</summary>
    public static bool IsContain(Node?[] _list, Node? _target)
    {
        var targetAlive = _target.Alive();
        foreach (var entry in _list)
        {
            if (ReferenceEquals(entry, _target) || (!targetAlive && !entry.Alive()))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>min(<paramref name="countToSelect"/>, count) distinct entries in random order; the input is not changed.</summary>
    public static List<int> GetRandomIntList(List<int> preliminaryList, int countToSelect)
    {
        var a = Shuffled(preliminaryList);
        var result = new List<int>();
        var take = Math.Min(countToSelect, a.Length);
        for (var j = 0; j < take; j++)
        {
            result.Add(a[j]);
        }

        return result;
    }

    /// <summary>A new list with the entries in shuffled order; the input is not changed.</summary>
    public static List<int> MixUpIntList(List<int> preliminaryList) => [.. Shuffled(preliminaryList)];

    /// <summary>
    /// A new 24-bit RGB texture holding what <paramref name="rTex"/> shows. <paramref name="rTex"/> is
    /// left as the active render target. The caller owns the texture.
    /// </summary>
    public static Texture2D ToTexture2D(RenderTexture rTex) => ToTexture2D(rTex, null);

    /// <summary>
    /// <see cref="ToTexture2D(RenderTexture)"/> into <paramref name="reuse"/> when it is a 24-bit RGB
    /// texture of the target's size (its pixels are overwritten), else into a new one; returns the
    /// texture written.
    /// </summary>
    public static Texture2D ToTexture2D(RenderTexture rTex, Texture2D? reuse)
    {
        ArgumentNullException.ThrowIfNull(rTex);
        var texture = reuse is { format: TextureFormat.RGB24 } && reuse.width == rTex.width && reuse.height == rTex.height
            ? reuse
            : new Texture2D(rTex.width, rTex.height, TextureFormat.RGB24, mipChain: false);
        RenderTexture.active = rTex;
        texture.ReadPixels(new PixelRect(0, 0, rTex.width, rTex.height), 0, 0);
        texture.Apply();
        return texture;
    }

    /// <summary>True when the two differ by strictly less than <paramref name="min"/>.</summary>
    public static bool Similar(float f1, float f2, float min) => MathF.Abs(f1 - f2) < min;

    // Forward Fisher-Yates on a copy.
    private static int[] Shuffled(List<int> source)
    {
        var a = source.ToArray();
        var n = a.Length;
        for (var i = 0; i < n; i++)
        {
            var r = Rng.Range(i, n);
            (a[i], a[r]) = (a[r], a[i]);
        }

        return a;
    }
}
