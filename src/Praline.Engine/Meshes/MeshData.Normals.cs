using System.Numerics;

namespace Praline.Engine.Meshes;

/// <summary>Smooth normals that keep creases.</summary>
public sealed partial class MeshData
{
    /// <summary>
    /// Recomputes every normal from the triangles (area-weighted), then welds vertices that share a
    /// position, so seams of lathes and poles of spheres shade smoothly; a pair whose normals differ
    /// by more than <paramref name="creaseDegrees"/> stays apart, which keeps hard edges hard.
    /// </summary>
    public MeshData RecalculateNormals(float creaseDegrees = 60f)
    {
        var acc = new Vector3[Positions.Count];
        for (var t = 0; t < Triangles.Count; t += 3)
        {
            int a = Triangles[t], b = Triangles[t + 1], c = Triangles[t + 2];
            var n = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
            acc[a] += n;
            acc[b] += n;
            acc[c] += n;
        }

        var own = new Vector3[acc.Length];
        for (var i = 0; i < acc.Length; i++)
        {
            own[i] = SafeNormalize(acc[i]);
        }

        var cosCrease = MathF.Cos(creaseDegrees * MathF.PI / 180f);
        var byPosition = new Dictionary<(int, int, int), List<int>>();
        for (var i = 0; i < Positions.Count; i++)
        {
            var p = Positions[i];
            var key = ((int)MathF.Round(p.X * 1e4f), (int)MathF.Round(p.Y * 1e4f), (int)MathF.Round(p.Z * 1e4f));
            if (!byPosition.TryGetValue(key, out var list))
            {
                list = [];
                byPosition[key] = list;
            }

            list.Add(i);
        }

        for (var i = 0; i < Positions.Count; i++)
        {
            Normals[i] = own[i];
        }

        foreach (var group in byPosition.Values)
        {
            if (group.Count < 2)
            {
                continue;
            }

            foreach (var i in group)
            {
                var sum = Vector3.Zero;
                foreach (var j in group)
                {
                    if (Vector3.Dot(own[i], own[j]) >= cosCrease)
                    {
                        sum += acc[j];
                    }
                }

                Normals[i] = SafeNormalize(sum);
            }
        }

        return this;
    }

    /// <summary>Turns every triangle over (and the normals with it).</summary>
    public MeshData Flipped()
    {
        for (var t = 0; t < Triangles.Count; t += 3)
        {
            (Triangles[t + 1], Triangles[t + 2]) = (Triangles[t + 2], Triangles[t + 1]);
        }

        for (var i = 0; i < Normals.Count; i++)
        {
            Normals[i] = -Normals[i];
        }

        return this;
    }
}
