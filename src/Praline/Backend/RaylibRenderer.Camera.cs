/*
 * Renders one camera's view of the world and chooses what is drawn in it. DrawCamera stores the
 * view vectors, sets the projection, then calls SetLighting and Collect, which fill the lighting
 * data and the opaque and transparent lists that the drawing steps read. Lighting must come before
 * Collect, which asks it which point lights reach each box. Solid geometry goes first, then shadow
 * spots, then transparent items, since the later two are tested against the depth the first one
 * leaves. DrawPart and SetSurface turn a single item into a draw call.
 */
using System.Numerics;

using Praline.Engine.Particles;
using Praline.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineCamera = Praline.Engine.Rendering.Camera;
using EngineMaterial = Praline.Engine.Rendering.Material;

namespace Praline.Backend;

public sealed unsafe partial class RaylibRenderer
{
    private Vector3 viewPosition;
    private Vector3 viewForward;
    private Vector3 viewRight;
    private Vector3 viewUp;

    /// <summary>
    /// With clear flags other than SolidColor nothing is cleared here, so the camera draws over
    /// what is already there.
    /// </summary>
    private void DrawCamera(RenderWorld world, EngineCamera cam, int width, int height)
    {
        if (cam.clearFlags == CameraClearFlags.SolidColor)
        {
            ClearBackground(Convert.ToRaylib(cam.backgroundColor));
        }

        var node = cam.Node;
        viewPosition = node.Position;
        viewForward = node.Forward;
        viewRight = node.Right;
        viewUp = node.Up;
        // The orthographic size is half the view's height, while raylib wants the full height in
        // place of the angle, hence the doubling.
        var c3 = new Camera3D(
            Handedness.ToRaylib(viewPosition),
            Handedness.ToRaylib(viewPosition + viewForward),
            Handedness.ToRaylib(viewUp),
            cam.orthographic ? cam.orthographicSize * 2f : cam.fieldOfView,
            cam.orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective);
        BeginMode3D(c3);

        // The camera's own aspect and clip planes, so the picture matches ScreenPointToRay exactly.
        var aspect = cam.aspect;
        // Keeps the planes in order whatever the camera holds: near stays above zero and far at
        // least 0.001 beyond it, so the projection never divides by zero depth.
        var near = Math.Max(cam.nearClipPlane, 1e-4f);
        var far = Math.Max(cam.farClipPlane, near + 1e-3f);
        var projection = cam.orthographic
            ? Raymath.MatrixOrtho(-cam.orthographicSize * aspect, cam.orthographicSize * aspect, -cam.orthographicSize, cam.orthographicSize, near, far)
            : Raymath.MatrixPerspective(cam.fieldOfView * Praline.Engine.Mathematics.Mathx.Deg2Rad, aspect, near, far);
        // Must follow BeginMode3D, which loads a projection of its own made from the window's
        // shape.
        Rlgl.SetMatrixProjection(projection);

        var frustum = new ViewFrustum(cam);
        SetLighting(world, frustum);
        Collect(world, cam, frustum);
        var opaqueStart = System.Diagnostics.Stopwatch.GetTimestamp();
        DrawOpaque();
        var effectsStart = System.Diagnostics.Stopwatch.GetTimestamp();
        DrawShadows();
        DrawTransparent();
        // Ends the mode before the last timestamp, so the batch it flushes counts as effects time.
        // Lighting and collecting fall in neither total.
        EndMode3D();
        var done = System.Diagnostics.Stopwatch.GetTimestamp();
        opaqueTicks += effectsStart - opaqueStart;
        effectsTicks += done - effectsStart;
        _ = width;
        _ = height;
    }

    /// <summary>
    /// Picks the strongest directional light as the key and takes point lights in world order until
    /// the shader's limit is reached; later ones are left out.
    /// </summary>
    private void SetLighting(RenderWorld world, in ViewFrustum frustum)
    {
        Light? key = null;
        var best = -1f;
        lighting.PointCount = 0;
        var lights = world.Lights;
        for (var li = 0; li < lights.Count; li++)
        {
            var l = lights[li];
            if (!l.IsActiveAndEnabled)
            {
                continue;
            }

            if (l.type == LightType.Directional)
            {
                // Brightness is intensity times the sum of the channels: white at 1 scores 3 and
                // beats pure red at 2, which scores 2. On a tie the earlier light stays.
                var power = l.intensity * (l.color.r + l.color.g + l.color.b);
                if (power > best)
                {
                    best = power;
                    key = l;
                }
            }
            else if (lighting.PointCount < LitShader.MaxPointLights && l.range > 0f && l.intensity > 0f
                && frustum.MayContainSphere(l.Node.Position, l.range))
            {
                // A point light whose reach is out of view would cost every shaded pixel for nothing.
                var i = lighting.PointCount++;
                // The same position is kept in both spaces: the centre in engine space, the
                // position in raylib's. The index i is also the light's bit in the masks that
                // items carry.
                lighting.PointCentres[i] = l.Node.Position;
                lighting.PointPositions[i] = Handedness.ToRaylib(l.Node.Position);
                lighting.PointColors[i] = Rgb(l.color) * l.intensity;
                lighting.PointRanges[i] = l.range;
            }
        }

        if (key is not null)
        {
            lighting.KeyDirection = Handedness.ToRaylib(Vector3.Normalize(key.Direction));
            lighting.KeyColor = Rgb(key.color) * key.intensity;
        }
        else
        {
            // KeyDirection keeps its last value here; the black colour is what turns the key light
            // off.
            lighting.KeyColor = Vector3.Zero;
        }

        keyDirectionWorld = key is not null ? Vector3.Normalize(key.Direction) : new Vector3(0f, -1f, 0f);
        lighting.FillColor = Rgb(RenderSettings.fillLight);
        lighting.Ambient = Rgb(RenderSettings.ambientLight);
        lighting.ViewPosition = Handedness.ToRaylib(viewPosition);
        shader.SetScene(lighting);
    }

    private static Vector3 Rgb(Praline.Engine.Mathematics.Color c) => new(c.r, c.g, c.b);

    /// <summary>
    /// Rebuilds both lists from nothing, so items live for one camera only. Opaque items always
    /// have a mesh, a part and a material; particle items have none of these, only a renderer and a
    /// distance.
    /// </summary>
    private void Collect(RenderWorld world, EngineCamera cam, in ViewFrustum frustum)
    {
        opaque.Clear();
        transparent.Clear();
        var renderers = world.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled || !cam.SeesLayer(r.Node.Layer))
            {
                continue;
            }

            if (r is ParticleSystem ps)
            {
                if (ps.particleCount > 0)
                {
                    // Particle systems skip the frustum test and are placed by their node, not by
                    // their particles, which DrawParticles orders among themselves.
                    transparent.Add(new DrawItem { Renderer = ps, Distance = Vector3.Dot(ps.Node.Position - viewPosition, viewForward) });
                }

                continue;
            }

            if (r is not MeshRenderer mr || mr.Mesh is not { } mesh)
            {
                continue;
            }

            // What MeshRenderer.bounds gives, with the node's matrix read once.
            var worldMatrix = mr.Node.LocalToWorld;
            var b = mesh.bounds.Transform(worldMatrix);
            if (!frustum.MayContain(b))
            {
                continue;
            }

            var gpu = meshes.Get(mesh);
            if (gpu is null)
            {
                continue;
            }

            var distance = Vector3.Dot(b.Center - viewPosition, viewForward);

            // Opaque draws go nearest first by their far side: the counter, the wall and the tray
            // reach far behind what stands on them, so they come after it and the depth test spares
            // their hidden pixels (by the centre, the counter under the camera came first).
            var e = b.Extents;
            // Adds the box's half extent along the view direction: a box centred 5 ahead and
            // reaching 2 to each side along the view gets 7.
            var far = distance + (MathF.Abs(viewForward.X) * e.X) + (MathF.Abs(viewForward.Y) * e.Y) + (MathF.Abs(viewForward.Z) * e.Z);
            // A mask with bit i set for point light i, found once per mesh and shared by its
            // parts.
            var lights = lighting.PointsReaching(b);
            for (var part = 0; part < gpu.Parts.Length; part++)
            {
                var mat = mr.MaterialFor(part);
                if (mat is null || gpu.IndexCounts[part] == 0)
                {
                    continue;
                }

                var item = new DrawItem { Renderer = mr, Mesh = gpu, Part = part, Material = mat, World = worldMatrix, Distance = mat.IsTransparent ? distance : far, Bounds = b, Lights = lights };
                (mat.IsTransparent ? transparent : opaque).Add(item);
            }
        }
    }

    /// <summary>
    /// For mesh items only, since it relies on Mesh and Material being set. Culling is switched
    /// back on afterwards because the next item expects it.
    /// </summary>
    private void DrawPart(in DrawItem item)
    {
        var mat = item.Material!;
        SetSurface(false, mat, item.Lights, item.Mesh!.HasColors);
        shader.PlainMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = mat.mainTexture is { } t ? Textures.Get(t) : white;
        if (mat.doubleSided)
        {
            Rlgl.DisableBackfaceCulling();
        }

        DrawMesh(item.Mesh!.Parts[item.Part], shader.PlainMaterial, Handedness.ToRaylib(item.World));
        if (mat.doubleSided)
        {
            Rlgl.EnableBackfaceCulling();
        }

        stats.Count(1, item.Mesh.IndexCounts[item.Part] / 3);
    }

    /// <summary>
    /// Chooses the shader variant and its values for the next draw. The mask in lights says which
    /// point lights apply, and an unlit material gets none.
    /// </summary>
    private void SetSurface(bool instanced, EngineMaterial mat, int lights, bool vertexColors)
    {
        var e = mat.EffectiveEmission;
        var specular = mat.Specular;
        var unlit = mat.shader == ShaderKind.Unlit;
        LitShader.Features features;
        if (SpecialisedShaders)
        {
            // Asks for only what this draw uses, so a mask of 0b101 needs a variant with two point
            // lights.
            features = new LitShader.Features(
                instanced, unlit, mat.mainTexture is not null, specular > 0.001f, unlit ? 0 : System.Numerics.BitOperations.PopCount((uint)lights), vertexColors);
        }
        else
        {
            // Everything on: the texture (white when there is none), highlights, every point light in
            // view, the vertex colours (white when there are none).
            lights = (1 << lighting.PointCount) - 1;
            features = new LitShader.Features(instanced, unlit, true, true, unlit ? 0 : LitShader.MaxPointLights, true);
        }

        // For instanced draws the colour is white with just the material's alpha, because
        // DrawInstanced sends red, green and blue with each instance.
        shader.Use(
            features.Normalized(),
            unlit ? 0 : lights,
            instanced ? new Vector4(1f, 1f, 1f, mat.color.a) : Convert.ToVector(mat.color),
            new Vector3(e.r, e.g, e.b),
            mat.Glossiness,
            specular);
    }

    private void DrawTransparent()
    {
        // By render queue, then back to front: farthest first.
        transparent.Sort(static (a, b) =>
        {
            // Particle items carry no material of their own, so the renderer's shared one gives
            // the queue, or 0 without any. Within a queue a distance of 8 is drawn before 3.
            var qa = (a.Material ?? a.Renderer.sharedMaterial)?.renderQueue ?? 0;
            var qb = (b.Material ?? b.Renderer.sharedMaterial)?.renderQueue ?? 0;
            return qa != qb ? qa.CompareTo(qb) : b.Distance.CompareTo(a.Distance);
        });
        // Transparent items are still hidden by solid ones but write no depth, so they cannot cut
        // holes in each other.
        Rlgl.DisableDepthMask();
        foreach (var item in transparent)
        {
            if (item.Renderer is ParticleSystem ps)
            {
                DrawParticles(ps);
                continue;
            }

            BeginBlendMode(item.Material!.blendMode == Praline.Engine.Rendering.BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
            DrawPart(item);
            EndBlendMode();
        }

        // Draws what is still batched before depth writes return, or it would be drawn with them
        // on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }
}
