using Praline.Engine.Rendering;

namespace Praline.Engine.Meshes;

/// <summary>Engine meshes of the shapes, built once per process and shared (never written after).</summary>
public static class MeshLibrary
{
    private static readonly Dictionary<string, Mesh> Meshes = [];
    private static readonly Lock Gate = new();

    /// <summary>The mesh of a named shape, built by <paramref name="build"/> the first time.</summary>
    public static Mesh Get(string name, Func<MeshData> build)
    {
        lock (Gate)
        {
            if (Meshes.TryGetValue(name, out var m))
            {
                return m;
            }
        }

        var mesh = build().ToMesh(name);
        lock (Gate)
        {
            Meshes.TryAdd(name, mesh);
            return Meshes[name];
        }
    }
}
