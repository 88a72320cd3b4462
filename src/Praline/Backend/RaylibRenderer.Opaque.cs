/*
 * Draws the opaque list with as few draw calls and as little hidden shading as it can. DrawOpaque
 * groups items by everything that instances must share (KeyOf), ranks the groups by their nearest
 * member and walks them in that order. Large groups go to DrawInstanced as one call; small ones
 * are sorted by distance and go through DrawPart. The arrays are scratch reused between frames,
 * and only the first n or groupCount entries mean anything.
 */
using System.Numerics;
using Praline.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Praline.Backend;

public sealed unsafe partial class RaylibRenderer
{
    // Fewer identical draws than this go one by one: an instanced call has a fixed cost of its own.
    private const int MinimumInstances = 8;

    private readonly MeshCache instancedMeshes = new();
    private readonly Dictionary<InstanceKey, int> groupOf = [];
    private readonly List<InstanceKey> groupKeys = [];
    private int[] order = [];
    private int[] groups = [];
    private float[] sortDistances = [];
    private float[] groupNear = new float[16];
    private int[] groupRank = new int[16];
    /// <summary>
    /// The inverse of groupRank: from a group's number to its place in the drawing order. There are
    /// never more groups than items, so it is sized with the item arrays.
    /// </summary>
    private int[] rankOf = [];
    private Matrix4x4[] instanceMatrices = new Matrix4x4[64];

    private void DrawOpaque()
    {
        var n = opaque.Count;
        if (!Instancing || n < MinimumInstances)
        {
            foreach (var item in opaque)
            {
                DrawPart(item);
            }

            return;
        }

        if (order.Length < n)
        {
            order = new int[n * 2];
            groups = new int[n * 2];
            sortDistances = new float[n * 2];
            rankOf = new int[n * 2];
        }

        groupOf.Clear();
        groupKeys.Clear();
        for (var i = 0; i < n; i++)
        {
            var key = KeyOf(opaque[i]);
            if (!groupOf.TryGetValue(key, out var g))
            {
                g = groupKeys.Count;
                groupOf[key] = g;
                groupKeys.Add(key);
                if (groupNear.Length <= g)
                {
                    Array.Resize(ref groupNear, (g + 1) * 2);
                    Array.Resize(ref groupRank, (g + 1) * 2);
                }

                // Starts at the largest value so that the first member's distance replaces it.
                groupNear[g] = float.MaxValue;
            }

            order[i] = i;
            groups[i] = g;
            groupNear[g] = MathF.Min(groupNear[g], opaque[i].Distance);
        }

        // Nearest first, so the depth test spares the shading of what is hidden (the counter and the
        // wall behind everything): software GL pays for every shaded pixel. A group goes where its
        // nearest member would.
        var groupCount = groupKeys.Count;
        for (var g = 0; g < groupCount; g++)
        {
            groupRank[g] = g;
        }

        // Sorts the distances in place and carries the group numbers along. With group 0 at 6 and
        // group 1 at 4, groupRank becomes [1, 0], and the loop below gives rankOf[1] = 0 and
        // rankOf[0] = 1.
        Array.Sort(groupNear, groupRank, 0, groupCount);
        for (var r = 0; r < groupCount; r++)
        {
            rankOf[groupRank[r]] = r;
        }

        for (var i = 0; i < n; i++)
        {
            groups[i] = rankOf[groups[i]];
        }

        // Sorting by rank makes each group one unbroken run in order. The sort is not stable, so
        // members end up in no particular order within their run.
        Array.Sort(groups, order, 0, n);
        var start = 0;
        while (start < n)
        {
            var end = start + 1;
            while (end < n && groups[end] == groups[start])
            {
                end++;
            }

            if (end - start >= MinimumInstances)
            {
                DrawInstanced(start, end);
            }
            else
            {
                for (var i = start; i < end; i++)
                {
                    sortDistances[i] = opaque[order[i]].Distance;
                }

                // Sorts only this run, nearest first; the instanced branch skips this, as its
                // members go out in one call.
                Array.Sort(sortDistances, order, start, end - start);
                for (var i = start; i < end; i++)
                {
                    DrawPart(opaque[order[i]]);
                }
            }

            start = end;
        }
    }

    /// <summary>
    /// Colour is left out on purpose, as each instance brings its own. Whatever else DrawInstanced
    /// takes from the first item's material for the whole group has to be in this key, or items
    /// would be drawn with another's look.
    /// </summary>
    private static InstanceKey KeyOf(in DrawItem item)
    {
        var m = item.Material!;
        var e = m.EffectiveEmission;
        return new InstanceKey(
            item.Mesh!,
            item.Part,
            m.shader,
            m.mainTexture,
            m.doubleSided,
            new Vector3(e.r, e.g, e.b),
            m.Glossiness,
            m.Specular);
    }

    private void DrawInstanced(int start, int end)
    {
        var first = opaque[order[start]];
        var mesh = first.Renderer is MeshRenderer mr ? mr.Mesh : null;
        var gpu = mesh is null ? null : instancedMeshes.Get(mesh);
        // Without a mesh or a GPU copy for instancing, the run is still drawn, item by item.
        if (gpu is null)
        {
            for (var i = start; i < end; i++)
            {
                DrawPart(opaque[order[i]]);
            }

            return;
        }

        var count = end - start;
        if (instanceMatrices.Length < count)
        {
            instanceMatrices = new Matrix4x4[count * 2];
        }

        var lights = 0;
        for (var i = 0; i < count; i++)
        {
            var item = opaque[order[start + i]];
            // One call has one set of lights, so the group gets each light that reaches any
            // member: masks 0b01 and 0b10 give 0b11.
            lights |= item.Lights;
            var m = Handedness.ToRaylib(item.World);
            var c = item.Material!.color;
            // The colour rides in matrix cells that hold only zeros in the layout raylib is given,
            // where the translation sits in M14, M24 and M34.
            m.M41 = c.r;
            m.M42 = c.g;
            m.M43 = c.b;
            instanceMatrices[i] = m;
        }

        var mat = first.Material!;
        // Emission, gloss and the rest come from the first item and hold for all by the key; so
        // does the alpha, which the key does not cover.
        SetSurface(true, mat, lights, true);
        shader.InstancedMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = mat.mainTexture is { } t ? Textures.Get(t) : white;
        if (mat.doubleSided)
        {
            Rlgl.DisableBackfaceCulling();
        }

        DrawMeshInstanced(gpu.Parts[first.Part], shader.InstancedMaterial, instanceMatrices, count);
        if (mat.doubleSided)
        {
            Rlgl.EnableBackfaceCulling();
        }

        stats.Count(1, gpu.IndexCounts[first.Part] / 3 * count);
    }
}
