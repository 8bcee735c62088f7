/*
 * Turns the active scene hierarchy into an ordered run of draw calls on an IGraphics3D target.
 * Render has Collect walk the hierarchy into lists, then opens the scene and runs DrawCamera and
 * DrawDebugLines for each camera. DrawCamera filters by layer and by the screen box from Project,
 * sends opaque meshes at once and queues everything else to be sorted and sent last. The lists and
 * the corner buffer are instance state that each pass overwrites, so calls on one instance must
 * not overlap. Finally blocks close the scene and the camera even when drawing throws.
 */
using System.Numerics;

namespace engine;

/// <summary>
/// The 3D part of a frame: finds the active cameras, the first directional light, the mesh and
/// sprite renderers and the particle systems, and for each camera (by depth) sends the visible ones
/// to the target: opaque meshes in hierarchy order, then transparent meshes (colour alpha below 1),
/// sprites and particle systems by sorting order and from far to near; then the frame's debug lines. Lists are reused from frame to frame.
/// </summary>
internal sealed class ScenePass
{
    /// <summary>
    /// MESH must stay the zero value: DrawCamera queues meshes without setting a kind.
    /// </summary>
    private enum EnumQueuedKind : byte { MESH, SPRITE, PARTICLES }

    /// <summary>
    /// A small sort key; the full draw record stays in the list its kind selects, at index.
    /// </summary>
    private struct Queued
    {
        public int index;
        public EnumQueuedKind kind;
        /// <summary>
        /// Only sprites set this. Meshes and particles stay at 0, so a sprite at -1 is drawn before
        /// them and one at 1 after them, whatever the distance.
        /// </summary>
        public int order;
        /// <summary>
        /// Squared distance from the camera to the centre of the box; it is only compared, so no
        /// root is taken.
        /// </summary>
        public float distance;
        /// <summary>
        /// List.Sort is not stable, so this breaks ties and keeps equal entries from changing
        /// places between frames.
        /// </summary>
        public int sequence;
    }

    // A cached delegate: sorting with an IComparer would wrap it in a new delegate every frame.
    private static readonly Comparison<Queued> far_to_near_ = static (a, b) =>
    {
        // Order outranks distance: entries (order 0, distance 4), (0, 9) and (1, 100) are drawn as
        // 9, 4, 100.
        if (a.order != b.order) return a.order.CompareTo(b.order);
        if (a.distance != b.distance) return b.distance.CompareTo(a.distance);
        return a.sequence.CompareTo(b.sequence);
    };
    private static readonly Material default_material_ = new("Default", ShaderLibrary.StandardName);

    private readonly List<CameraView> cameras_ = new();
    private readonly List<MeshRenderer> meshes_ = new(64);
    private readonly List<SpriteRenderer> sprites_ = new();
    private readonly List<ParticleSystem> particle_systems_ = new();
    private readonly List<ParticleDraw> particle_draws_ = new();
    private readonly List<MeshDraw> mesh_draws_ = new(64);
    private readonly List<SpriteDraw> sprite_draws_ = new();
    private readonly List<Queued> transparent_ = new();
    /// <summary>
    /// Nothing here removes an entry, so a mesh that failed once is skipped for as long as this
    /// pass object lives.
    /// </summary>
    private readonly HashSet<Mesh> broken_meshes_ = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Limits the log only; the shader is still looked up on each draw, so one that becomes known
    /// later is used.
    /// </summary>
    private readonly HashSet<Material> unknown_shaders_ = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Scratch space for Project, overwritten by each call.
    /// </summary>
    private readonly Vector3[] corners_ = new Vector3[8];
    private DirectionalLight? light_;

    public void Render(EngineRuntime runtime, IGraphics3D target, int screenWidth, int screenHeight)
    {
        Collect(runtime);
        // Leaves before BeginScene, so without a camera the target gets no calls, not even for
        // debug lines.
        if (cameras_.Count == 0) return;
        var light = LightOf(light_);
        // The cast comes before the division: 1920 by 1080 gives about 1.78, where whole numbers
        // would give 1.
        var aspect = (float)screenWidth / screenHeight;
        target.BeginScene(screenWidth, screenHeight);
        try
        {
            DrawCameras(runtime, target, light, aspect, screenWidth, screenHeight);
        }
        finally
        {
            target.EndScene();
        }
    }

    private void DrawCameras(EngineRuntime runtime, IGraphics3D target, in LightState light, float aspect, int screenWidth, int screenHeight)
    {
        foreach (var camera in cameras_)
        {
            var t = camera.transform;
            var pass = new CameraPass(camera, camera.viewMatrix, camera.ProjectionMatrix(aspect), t.position, screenWidth, screenHeight, light);
            target.BeginCamera(pass);
            try
            {
                DrawCamera(pass, target);
                DrawDebugLines(runtime, pass, target);
            }
            finally
            {
                target.EndCamera();
            }
        }
    }

    private static LightState LightOf(DirectionalLight? light)
    {
        if (light is null) return LightState.none;
        var dir = light.transform.forward;
        // A direction shorter than about 1e-6 has no usable heading to normalise, so the light
        // then shines straight down.
        dir = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : -Vector3.UnitY;
        var c = light.color;
        var i = light.intensity;
        // Intensity scales the light's own colour; the ambient colour is passed on unscaled.
        return new LightState(dir, new ColorF(c.r * i, c.g * i, c.b * i), light.ambientColor);
    }

    private void DrawCamera(in CameraPass pass, IGraphics3D target)
    {
        // Queue entries hold positions in these lists, so all four are emptied together for each
        // camera.
        mesh_draws_.Clear();
        sprite_draws_.Clear();
        particle_draws_.Clear();
        transparent_.Clear();
        var mask = pass.camera.cullingMask;
        var viewProjection = pass.viewProjection;
        var sequence = 0;
        foreach (var r in meshes_)
        {
            if (!OnLayer(mask, r.sceneObject.layer)) continue;
            // Called before drawnMesh and drawMatrix are read, and only for renderers on a layer
            // this camera shows.
            r.PrepareDraw(pass);
            var mesh = r.drawnMesh;
            if (mesh is null || !HasGeometry(mesh, r)) continue;
            var world = r.drawMatrix;
            if (!Project(mesh.boundsMin, mesh.boundsMax, world * viewProjection, pass, out var rect)) continue;
            // A renderer without materials still gets one draw, for slot 0; three materials give
            // slots 0, 1 and 2.
            var count = Math.Max(1, r.materials.Length);
            for (var i = 0; i < count; i++)
            {
                // The slot's own material comes first, then the renderer's fallback, then the
                // shared default.
                var material = i < r.materials.Length && !r.materials[i].IsNull() ? r.materials[i]! : r.fallbackMaterial ?? default_material_;
                var draw = new MeshDraw(r, mesh, material, ShaderOf(material), i, world, rect);
                // Either an alpha below 1 or the material's transparent flag sends the draw to the
                // sorted queue.
                if (material.color.a >= 1f && !material.transparent)
                {
                    target.DrawMesh(draw);
                    continue;
                }
                mesh_draws_.Add(draw);
                var centre = Vector3.Transform((mesh.boundsMin + mesh.boundsMax) * 0.5f, world);
                // Slots of one mesh share a centre and so a distance; the sequence number keeps
                // them in slot order.
                transparent_.Add(new Queued { index = mesh_draws_.Count - 1, distance = Vector3.DistanceSquared(centre, pass.position), sequence = sequence++ });
            }
        }
        foreach (var s in sprites_)
        {
            // SpriteQuad relies on these tests: it reads the sprite unchecked and divides by
            // pixelsPerUnit.
            if (!OnLayer(mask, s.sceneObject.layer) || s.sprite.IsNull() || s.pixelsPerUnit <= 0) continue;
            var draw = SpriteQuad(s, viewProjection, pass, out var visible);
            if (!visible) continue;
            sprite_draws_.Add(draw);
            var centre = (draw.bottomLeft + draw.topRight) * 0.5f;
            transparent_.Add(new Queued { index = sprite_draws_.Count - 1, kind = EnumQueuedKind.SPRITE, order = s.sortingOrder, distance = Vector3.DistanceSquared(centre, pass.position), sequence = sequence++ });
        }
        foreach (var ps in particle_systems_)
        {
            if (ps.particleCount == 0 || !OnLayer(mask, ps.sceneObject.layer)) continue;
            var local = ps.simulationSpace == EnumParticleSpace.LOCAL;
            // The bounds are taken in the space the particles are simulated in, so only LOCAL
            // systems need the transform.
            var world = local ? ps.transform.localToWorld : Matrix4x4.Identity;
            var (min, max) = ps.bounds;
            if (!Project(min, max, world * viewProjection, pass, out var rect)) continue;
            var view = pass.view;
            // The camera's right and up axes in the world are the first two columns of its view's rotation.
            var draw = new ParticleDraw(ps, ps.texture.IsNull() ? null : ps.texture, ps.blend, world,
                local ? ParticleSystem.UniformScale(world) : 1f,
                new Vector3(view.M11, view.M21, view.M31), new Vector3(view.M12, view.M22, view.M32), rect);
            particle_draws_.Add(draw);
            var centre = Vector3.Transform((min + max) * 0.5f, world);
            transparent_.Add(new Queued { index = particle_draws_.Count - 1, kind = EnumQueuedKind.PARTICLES, distance = Vector3.DistanceSquared(centre, pass.position), sequence = sequence++ });
        }
        // Sorted only after all three loops, because sprites, particles and meshes must blend in
        // one common order.
        transparent_.Sort(far_to_near_);
        foreach (var q in transparent_)
        {
            switch (q.kind)
            {
                case EnumQueuedKind.SPRITE: target.DrawSprite(sprite_draws_[q.index]); break;
                case EnumQueuedKind.PARTICLES: target.DrawParticles(particle_draws_[q.index]); break;
                default: target.DrawMesh(mesh_draws_[q.index]); break;
            }
        }
    }

    // Debug shapes show in every camera, whatever its layers, over what it drew.
    private void DrawDebugLines(EngineRuntime runtime, in CameraPass pass, IGraphics3D target)
    {
        var count = DebugLines.BeginDraw(runtime);
        var viewProjection = pass.viewProjection;
        for (var i = 0; i < count; i++)
        {
            var draw = DebugLines.At(i);
            var r = new Vector3(draw.radius);
            // The box is grown by the radius: a line from (0,0,0) to (2,0,0) with radius 0.5 is
            // tested from (-0.5,-0.5,-0.5) to (2.5,0.5,0.5).
            if (!Project(Vector3.Min(draw.from, draw.to) - r, Vector3.Max(draw.from, draw.to) + r, viewProjection, pass, out var rect)) continue;
            target.DrawDebugLine(draw with { screenRect = rect });
        }
    }

    /// <summary>
    /// The unsigned comparison rejects negative layers as well as 32 and up; C# wraps shift counts,
    /// so layer 32 would otherwise test bit 0. Mask 5 shows layers 0 and 2.
    /// </summary>
    private static bool OnLayer(int mask, int layer) => (uint)layer < 32 && (mask & (1 << layer)) != 0;

    private bool HasGeometry(Mesh mesh, MeshRenderer r)
    {
        if (broken_meshes_.Contains(mesh)) return false;
        try
        {
            // Must run before triangleCount is read. Only a FormatException is handled here;
            // others end the frame's drawing and reach Render's caller.
            mesh.EnsureGeometry();
            return mesh.triangleCount > 0;
        }
        catch (FormatException e)
        {
            // Say it once: a damaged file stays damaged, and the log must stay readable.
            broken_meshes_.Add(mesh);
            EngineLog.Error($"'{r.sceneObject.name}' draws nothing: {e.Message}");
            return false;
        }
    }

    private Shader ShaderOf(Material material)
    {
        // A shader asset set on the material wins over the shader name, and an unknown name ends
        // at the standard shader.
        if (!material.shaderAsset.IsNull()) return material.shaderAsset!;
        var shader = ShaderLibrary.Find(material.shader);
        if (shader is not null) return shader;
        if (unknown_shaders_.Add(material))
            EngineLog.Error($"material '{material.name}': shader '{material.shader}' is not known; drawn with {ShaderLibrary.StandardName}");
        return ShaderLibrary.standard;
    }

    /// <summary>
    /// Sizes the quad in local units around the pivot: 64 by 32 pixels at 32 per unit with pivot
    /// (0.5, 0) gives w 2 and h 1, so x runs from -1 to 1 and y from 0 to 1.
    /// </summary>
    private SpriteDraw SpriteQuad(SpriteRenderer s, in Matrix4x4 viewProjection, in CameraPass pass, out bool visible)
    {
        var sprite = s.sprite!;
        var w = sprite.rect.width / s.pixelsPerUnit;
        var h = sprite.rect.height / s.pixelsPerUnit;
        var x0 = -sprite.pivot.X * w;
        var y0 = -sprite.pivot.Y * h;
        var world = s.transform.localToWorld;
        var uv = sprite.uv;
        // Flipping swaps which edge of the texture each corner shows.
        var u0 = s.flipX ? uv.xMax : uv.x;
        var u1 = s.flipX ? uv.x : uv.xMax;
        // v0 belongs to the bottom edge, which unflipped shows uv.yMax because v grows downwards
        // in the image.
        var v0 = s.flipY ? uv.y : uv.yMax;
        var v1 = s.flipY ? uv.yMax : uv.y;
        // A flip makes the size negative: u from 0.25 to 0.75 with flipX becomes x 0.75 and width
        // -0.5.
        var shown = new RectF(u0, v1, u1 - u0, v0 - v1);
        var draw = new SpriteDraw(s, sprite,
            Vector3.Transform(new Vector3(x0, y0, 0), world),
            Vector3.Transform(new Vector3(x0 + w, y0, 0), world),
            Vector3.Transform(new Vector3(x0 + w, y0 + h, 0), world),
            Vector3.Transform(new Vector3(x0, y0 + h, 0), world),
            shown, s.color, default);
        visible = Project(new Vector3(x0, y0, 0), new Vector3(x0 + w, y0 + h, 0), world * viewProjection, pass, out var rect);
        return draw with { screenRect = rect };
    }

    /// <summary>
    /// Projects a local box to the screen. False when every corner lies outside the same side of the
    /// view (nothing of it can show); the rectangle is clamped to the screen, and is the whole screen
    /// when the box reaches behind the camera.
    /// </summary>
    private bool Project(Vector3 min, Vector3 max, in Matrix4x4 toClip, in CameraPass pass, out RectF rect)
    {
        corners_[0] = new Vector3(min.X, min.Y, min.Z);
        corners_[1] = new Vector3(max.X, min.Y, min.Z);
        corners_[2] = new Vector3(min.X, max.Y, min.Z);
        corners_[3] = new Vector3(max.X, max.Y, min.Z);
        corners_[4] = new Vector3(min.X, min.Y, max.Z);
        corners_[5] = new Vector3(max.X, min.Y, max.Z);
        corners_[6] = new Vector3(min.X, max.Y, max.Z);
        corners_[7] = new Vector3(max.X, max.Y, max.Z);
        // Counts corners outside each side. A box is dropped only when one count reaches 8, so
        // some boxes that miss the view near its corners are still kept.
        int left = 0, right = 0, below = 0, above = 0, near = 0, far = 0;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        var behind = false;
        foreach (var c in corners_)
        {
            var p = Vector4.Transform(new Vector4(c, 1), toClip);
            // Compared before dividing by W, so corners behind the camera can be counted too.
            if (p.X < -p.W) left++;
            if (p.X > p.W) right++;
            if (p.Y < -p.W) below++;
            if (p.Y > p.W) above++;
            // Clip depth runs from 0 to W, as System.Numerics projections produce it, not from -W.
            if (p.Z < 0) near++;
            if (p.Z > p.W) far++;
            // Dividing by a W near zero or negative would throw the point far off or mirror it, so
            // the corner adds nothing to the rectangle.
            if (p.W <= 1e-6f)
            {
                behind = true;
                continue;
            }
            // Maps -1..1 to pixels with y turned downwards: (0.5, 0.5) on an 800 by 600 screen
            // lands at (600, 150).
            var sx = (p.X / p.W + 1) * 0.5f * pass.screenWidth;
            var sy = (1 - p.Y / p.W) * 0.5f * pass.screenHeight;
            x0 = MathF.Min(x0, sx);
            x1 = MathF.Max(x1, sx);
            y0 = MathF.Min(y0, sy);
            y1 = MathF.Max(y1, sy);
        }
        rect = default;
        // Tested before the behind case, so a box wholly outside one side is dropped rather than
        // given the whole screen.
        if (left == 8 || right == 8 || below == 8 || above == 8 || near == 8 || far == 8) return false;
        if (behind)
        {
            rect = new RectF(0, 0, pass.screenWidth, pass.screenHeight);
            return true;
        }
        // Edges are clamped before the size is taken: x from -50 to 900 on a screen 800 wide
        // becomes 0 to 800.
        x0 = Math.Clamp(x0, 0, pass.screenWidth);
        x1 = Math.Clamp(x1, 0, pass.screenWidth);
        y0 = Math.Clamp(y0, 0, pass.screenHeight);
        y1 = Math.Clamp(y1, 0, pass.screenHeight);
        rect = new RectF(x0, y0, x1 - x0, y1 - y0);
        return true;
    }

    private void Collect(EngineRuntime runtime)
    {
        cameras_.Clear();
        meshes_.Clear();
        sprites_.Clear();
        particle_systems_.Clear();
        // Walk only fills an empty light, so last frame's light has to be cleared first.
        light_ = null;
        var scenes = runtime.scenes;
        for (var s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].roots;
            for (var r = 0; r < roots.Count; r++) Walk(roots[r]);
        }
        // Insertion sort: stable (equal depths keep hierarchy order), and there are few cameras.
        for (var i = 1; i < cameras_.Count; i++)
        {
            var c = cameras_[i];
            var j = i - 1;
            // Strictly greater: with >= cameras of equal depth would swap places.
            while (j >= 0 && cameras_[j].depth > c.depth)
            {
                cameras_[j + 1] = cameras_[j];
                j--;
            }
            cameras_[j + 1] = c;
        }
    }

    /// <summary>
    /// Visits an object before its children, in child order; this sets the draw order of opaque
    /// meshes and decides which light counts as first.
    /// </summary>
    private void Walk(SceneObject o)
    {
        // Returning here also skips everything below the object.
        if (!o.activeInHierarchy) return;
        var comps = o.components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.isActiveAndEnabled) continue;
            switch (c)
            {
                case MeshRenderer m: meshes_.Add(m); break;
                case SpriteRenderer sr: sprites_.Add(sr); break;
                case ParticleSystem ps: particle_systems_.Add(ps); break;
                case CameraView cam: cameras_.Add(cam); break;
                case DirectionalLight l: light_ ??= l; break;
            }
        }
        var t = o.transform;
        for (var i = 0; i < t.childCount; i++) Walk(t.GetChild(i).sceneObject);
    }
}
