/*
 * Maps engine meshes to their raylib copies and keeps those copies current. BeginFrame advances
 * the frame counter that ages entries, so it has to run once per frame, before the draws. Get
 * stamps the entry with that counter and calls Upload when the versions differ; Upload compares
 * sizes, then has Fill write the converted data into raylib's CPU arrays and sends them to the
 * GPU. Free releases the buffers on eviction, on a change of size and on disposal.
 */
using System.Numerics;
using Praline.Engine.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineMesh = Praline.Engine.Rendering.Mesh;

namespace Praline.Backend;

/// <summary>
/// Uploads engine meshes lazily on the main thread and keeps them on the GPU while they are drawn.
/// A mesh is re-uploaded only when its version moved: into the same buffers when its sizes are
/// unchanged, else into new ones. Meshes not drawn for a while are freed.
/// </summary>
internal sealed unsafe class MeshCache : IDisposable
{
    private const int EvictAfterFrames = 600;
    /// <summary>
    /// Keyed by reference, so two meshes with equal contents still get separate entries.
    /// </summary>
    private readonly Dictionary<EngineMesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> evict = [];
    private int frame;

    /// <summary>Re-uploads done in the current frame (for the frame statistics).</summary>
    public int UploadsThisFrame { get; private set; }

    /// <summary>Meshes given new GPU buffers in the current frame (first use, or a change of size).</summary>
    public int NewBuffersThisFrame { get; private set; }

    public void BeginFrame()
    {
        frame++;
        UploadsThisFrame = 0;
        NewBuffersThisFrame = 0;
        // Entries are checked every 120 frames only: a mesh last drawn in frame 1 survives the
        // check at 600 (age 599) and goes at 720 (age 719).
        if (frame % 120 != 0)
        {
            return;
        }

        foreach (var (m, g) in meshes)
        {
            if (frame - g.LastUsedFrame > EvictAfterFrames)
            {
                evict.Add(m);
            }
        }

        // Removal waits until the enumeration of the dictionary is over; the list is kept and
        // reused between checks.
        foreach (var m in evict)
        {
            Free(meshes[m]);
            meshes.Remove(m);
        }

        evict.Clear();
    }

    /// <summary>The GPU copy of <paramref name="mesh"/>, brought up to date; null when it cannot be drawn.</summary>
    public GpuMesh? Get(EngineMesh mesh)
    {
        if (!meshes.TryGetValue(mesh, out var g))
        {
            g = new GpuMesh();
            meshes[mesh] = g;
        }

        g.LastUsedFrame = frame;
        if (g.Version != mesh.Version)
        {
            Upload(mesh, g);
        }

        return g.TooBig || g.Parts.Length == 0 ? null : g;
    }

    private void Upload(EngineMesh mesh, GpuMesh g)
    {
        // Recorded before the size check, so a mesh that is too big is not tried again on each
        // draw, only when its version moves.
        g.Version = mesh.Version;
        var n = mesh.vertexCount;
        // Indices are 16-bit, so the highest vertex number is 65535 and 65536 vertices still fit.
        if (n > ushort.MaxValue + 1)
        {
            if (!g.TooBig)
            {
                Log.Warning($"Mesh '{mesh.name}' has {n} vertices; the renderer draws at most 65536 per mesh.");
            }

            g.TooBig = true;
            return;
        }

        g.TooBig = false;
        UploadsThisFrame++;
        mesh.NoteUploaded(mesh.Version);
        var normals = mesh.normals.Length == n ? mesh.normals : FallbackNormals(mesh);
        var hasUv = mesh.uv.Length == n;
        var hasColors = mesh.colors.Length == n;
        var parts = mesh.subMeshCount;
        // Colours count as part of the shape because their array is allocated only for meshes that
        // have them.
        var sameShape = g.VertexCount == n && g.Parts.Length == parts && g.HasColors == hasColors;
        for (var s = 0; s < parts && sameShape; s++)
        {
            // IndexCounts is read only while the part counts match, which keeps s in range.
            sameShape = g.IndexCounts[s] == mesh.GetTriangles(s).Length;
        }

        if (!sameShape)
        {
            NewBuffersThisFrame++;
            // Must come before the assignments below, since Free resets these same fields.
            Free(g);
            g.Parts = new Raylib_cs.Mesh[parts];
            g.IndexCounts = new int[parts];
            g.VertexCount = n;
            g.HasColors = hasColors;
        }

        for (var s = 0; s < parts; s++)
        {
            var tris = mesh.GetTriangles(s);
            // By reference, because the raylib mesh is a struct and the allocated pointers must
            // land in the array.
            ref var rm = ref g.Parts[s];
            if (!sameShape)
            {
                rm = new Raylib_cs.Mesh(n, tris.Length / 3);
                rm.AllocVertices();
                rm.AllocNormals();
                rm.AllocTexCoords();
                rm.AllocIndices();
                if (hasColors)
                {
                    rm.AllocColors();
                }

                g.IndexCounts[s] = tris.Length;
            }

            Fill(ref rm, mesh, normals, hasUv, hasColors, tris);
            if (!sameShape)
            {
                UploadMesh(ref rm, mesh.IsDynamic);
            }
            else
            {
                // Sizes are in bytes: 12 for three floats, 8 for two, 4 for a colour; 100 vertices
                // send 1200 bytes of positions.
                UpdateMeshBuffer(rm, 0, rm.Vertices, n * 12, 0);
                UpdateMeshBuffer(rm, 1, rm.TexCoords, n * 8, 0);
                UpdateMeshBuffer(rm, 2, rm.Normals, n * 12, 0);
                if (hasColors)
                {
                    UpdateMeshBuffer(rm, 3, rm.Colors, n * 4, 0);
                }

                // Indices live in an element buffer, hence the separate call, at two bytes each.
                Rlgl.UpdateVertexBufferElements(rm.VboId[6], rm.Indices, tris.Length * 2, 0);
            }
        }
    }

    private static void Fill(ref Raylib_cs.Mesh rm, EngineMesh mesh, Vector3[] normals, bool hasUv, bool hasColors, int[] tris)
    {
        var pos = rm.VerticesAs<Vector3>();
        var nrm = rm.NormalsAs<Vector3>();
        var src = mesh.vertices;
        for (var i = 0; i < src.Length; i++)
        {
            pos[i] = Handedness.ToRaylib(src[i]);
            nrm[i] = Handedness.ToRaylib(normals[i]);
        }

        var uv = rm.TexCoordsAs<Vector2>();
        if (hasUv)
        {
            mesh.uv.AsSpan().CopyTo(uv);
        }
        else
        {
            // Missing UVs do not change the shape, so a reused array could still hold old
            // coordinates.
            uv.Clear();
        }

        if (hasColors)
        {
            var col = rm.ColorsAs<Raylib_cs.Color>();
            var c = mesh.colors;
            for (var i = 0; i < c.Length; i++)
            {
                col[i] = Convert.ToRaylib(c[i]);
            }
        }

        Handedness.ToRaylibTriangles(tris, rm.IndicesAs<ushort>());
    }

    /// <summary>
    /// Recalculates on a copy, leaving the engine mesh's own normals alone.
    /// </summary>
    private static Vector3[] FallbackNormals(EngineMesh mesh)
    {
        var copy = mesh.Copy();
        copy.RecalculateNormals();
        return copy.normals;
    }

    private static void Free(GpuMesh g)
    {
        foreach (var p in g.Parts)
        {
            if (p.VaoId != 0)
            {
                UnloadMesh(p);
            }
        }

        g.Parts = [];
        g.IndexCounts = [];
        // No mesh has −1 vertices, so the next Upload allocates afresh.
        g.VertexCount = -1;
    }

    public void Dispose()
    {
        foreach (var g in meshes.Values)
        {
            Free(g);
        }

        meshes.Clear();
    }
}
