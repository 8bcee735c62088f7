using System.Numerics;
using Raylib_cs;

namespace engine;

/// <summary>
/// The window's 3D drawing: meshes go to the GPU the first time they are drawn (again when their
/// geometry changes), shaders are compiled on first use, and each material property is set on its
/// uniform before every draw, so one material's values never leak into the next draw of the same shader.
/// </summary>
public sealed partial class RaylibGraphics : IGraphics3D
{
    // Raylib indexes meshes with 16 bits; bigger meshes are drawn in pieces of whole triangles.
    private const int MaxPartVertices = 65535;
    // Texture properties beyond the main texture use the material map slots 1..6 (their shader locations are free for us).
    private const int FirstExtraMap = 1;
    private const int ExtraMapCount = 6;
    private const int FirstMapLocation = (int)ShaderLocationIndex.MapAlbedo;
    // The lightmap takes map slot 10, a plain 2D slot above those (7 to 9 are bound as cube maps).
    private const int LightmapMap = (int)MaterialMapIndex.Brdf;

    private sealed class GpuMesh
    {
        public Raylib_cs.Mesh[] parts = [];
        public int version;
        public int vertexVersion;
    }

    private sealed class GpuShader
    {
        public Raylib_cs.Shader shader;
        public Raylib_cs.Material material;
        public ShaderProperty[] properties = [];
        public int[] locations = [];
        public int lightDirection = -1, lightColor = -1, ambientColor = -1, cameraPosition = -1, alphaCutoff = -1;
        public int textureTransform = -1, lightmapScaleOffset = -1, useLightmap = -1;
        public bool owned;
    }

    private readonly Dictionary<Mesh, GpuMesh> meshes_ = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Shader, GpuShader> shaders_ = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> dropped_meshes_ = new();
    private CameraPass pass_;

    public unsafe void BeginCamera(in CameraPass pass)
    {
        pass_ = pass;
        Rlgl.DrawRenderBatchActive();
        var camera = pass.camera;
        switch (camera.clearMode)
        {
            case EnumCameraClear.Color:
                var c = camera.clearColor;
                Raylib.ClearBackground(new Color(ColorF.ToByte(c.r), ColorF.ToByte(c.g), ColorF.ToByte(c.b), (byte)255));
                break;
            case EnumCameraClear.Depth:
                // With colour writes masked, the clear touches only the depth buffer.
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
        var projection = GlProjection(camera, (float)pass.screenWidth / pass.screenHeight);
        var view = pass.view;
        // A System.Numerics matrix laid out in memory is the column-major array OpenGL expects.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&view);
        Rlgl.EnableDepthTest();
    }

    public void EndCamera() => Raylib.EndMode3D();

    public void DrawMesh(in MeshDraw draw)
    {
        var gpu = MeshOnGpu(draw.mesh);
        var gs = ShaderOnGpu(draw.shader);
        var material = draw.material;
        var rm = gs.material;
        unsafe
        {
            rm.Maps[0].Texture = TextureOrWhite(material.mainTexture);
            rm.Maps[0].Color = ToRaylib(material.color);
        }
        var light = pass_.light;
        SetVec3(gs, gs.lightDirection, light.direction);
        SetVec3(gs, gs.lightColor, new Vector3(light.color.r, light.color.g, light.color.b));
        SetVec3(gs, gs.ambientColor, new Vector3(light.ambient.r, light.ambient.g, light.ambient.b));
        SetVec3(gs, gs.cameraPosition, pass_.position);
        if (gs.alphaCutoff >= 0) Raylib.SetShaderValue(gs.shader, gs.alphaCutoff, material.alphaCutoff, ShaderUniformDataType.Float);
        var st = new Vector4(material.mainTextureScale, material.mainTextureOffset.X, material.mainTextureOffset.Y);
        if (gs.textureTransform >= 0) Raylib.SetShaderValue(gs.shader, gs.textureTransform, st, ShaderUniformDataType.Vec4);
        var lightmap = SceneLightmaps.TextureAt(draw.renderer.lightmapIndex);
        if (gs.useLightmap >= 0) Raylib.SetShaderValue(gs.shader, gs.useLightmap, lightmap is null ? 0f : 1f, ShaderUniformDataType.Float);
        if (gs.lightmapScaleOffset >= 0) Raylib.SetShaderValue(gs.shader, gs.lightmapScaleOffset, draw.renderer.lightmapScaleOffset, ShaderUniformDataType.Vec4);
        unsafe
        {
            rm.Maps[LightmapMap].Texture = TextureOrWhite(lightmap);
        }
        var extra = 0;
        for (var i = 0; i < gs.properties.Length; i++)
        {
            var p = gs.properties[i];
            var loc = gs.locations[i];
            switch (p.kind)
            {
                case EnumShaderPropertyKind.Color:
                    var c = material.colorTable.TryGetValue(p.name, out var own) ? own : p.defaultColor;
                    if (loc >= 0) Raylib.SetShaderValue(gs.shader, loc, new Vector4(c.r, c.g, c.b, c.a), ShaderUniformDataType.Vec4);
                    break;
                case EnumShaderPropertyKind.Float:
                    var f = material.floatTable.TryGetValue(p.name, out var value) ? value : p.defaultFloat;
                    if (loc >= 0) Raylib.SetShaderValue(gs.shader, loc, f, ShaderUniformDataType.Float);
                    break;
                case EnumShaderPropertyKind.Texture:
                    if (extra < ExtraMapCount)
                    {
                        unsafe
                        {
                            rm.Maps[FirstExtraMap + extra].Texture = TextureOrWhite(material.textureTable.GetValueOrDefault(p.name));
                        }
                    }
                    extra++;
                    break;
            }
        }
        // Raylib's matrices are the transpose of System.Numerics' (column vectors against row vectors).
        var world = Matrix4x4.Transpose(draw.world);
        // Raylib draws everything but its own batches with back faces culled.
        if (material.doubleSided) Rlgl.DisableBackfaceCulling();
        foreach (var part in gpu.parts) Raylib.DrawMesh(part, rm, world);
        // Drawing a mesh leaves the last texture unit it unbound active (the lightmap's, 10); the
        // batches that follow (sprites, text) bind their texture to the active unit but read unit 0.
        Rlgl.ActiveTextureSlot(0);
        if (material.doubleSided) Rlgl.EnableBackfaceCulling();
    }

    public void DrawSprite(in SpriteDraw draw)
    {
        var gpu = Upload(draw.sprite.texture);
        var uv = draw.uv;
        var c = ToRaylib(draw.color);
        // Seen from both sides, so no face is culled; drawn at once to keep its place among the meshes.
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(gpu.texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Vertex(uv.x, uv.yMax, draw.bottomLeft);
        Vertex(uv.xMax, uv.yMax, draw.bottomRight);
        Vertex(uv.xMax, uv.y, draw.topRight);
        Vertex(uv.x, uv.y, draw.topLeft);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public void DrawDebugLine(in DebugLineDraw draw)
    {
        var c = ToRaylib(draw.color);
        // Through the batch, in the camera's view: it is drawn when the pass ends, over the meshes already there.
        if (draw.isDot) Raylib.DrawSphereEx(draw.from, draw.radius, 6, 8, c);
        else Raylib.DrawLine3D(draw.from, draw.to, c);
    }

    private static void Vertex(float u, float v, Vector3 p)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>The camera's projection for OpenGL, whose depth runs from -1 to 1 (System.Numerics' runs from 0 to 1).</summary>
    internal static Matrix4x4 GlProjection(CameraView camera, float aspect)
    {
        float n = camera.nearClipPlane, f = camera.farClipPlane;
        var m = new Matrix4x4();
        if (camera.orthographic)
        {
            var h = camera.orthographicSize;
            m.M11 = 1f / (h * aspect);
            m.M22 = 1f / h;
            m.M33 = 2f / (n - f);
            m.M43 = (n + f) / (n - f);
            m.M44 = 1f;
        }
        else
        {
            var y = 1f / MathF.Tan(camera.fieldOfView * MathF.PI / 360f);
            m.M11 = y / aspect;
            m.M22 = y;
            m.M33 = (f + n) / (n - f);
            m.M34 = -1f;
            m.M43 = 2f * f * n / (n - f);
        }
        return m;
    }

    private static void SetVec3(GpuShader gs, int loc, Vector3 v)
    {
        if (loc >= 0) Raylib.SetShaderValue(gs.shader, loc, v, ShaderUniformDataType.Vec3);
    }

    private Texture2D TextureOrWhite(Texture? texture)
    {
        if (!texture.IsNull()) return Upload(texture!).texture;
        return new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    private GpuMesh MeshOnGpu(Mesh mesh)
    {
        if (meshes_.TryGetValue(mesh, out var gpu))
        {
            if (gpu.version == mesh.version)
            {
                if (gpu.vertexVersion != mesh.vertexVersion && gpu.parts.Length == 1)
                {
                    // Moved vertices (a skinned pose): only the position and normal buffers change.
                    Raylib.UpdateMeshBuffer(gpu.parts[0], 0, new ReadOnlySpan<Vector3>(mesh.positions), 0);
                    Raylib.UpdateMeshBuffer(gpu.parts[0], 2, new ReadOnlySpan<Vector3>(mesh.normals), 0);
                    if (mesh.tangents.Length == mesh.vertexCount && mesh.tangents.Length > 0)
                        Raylib.UpdateMeshBuffer(gpu.parts[0], 4, new ReadOnlySpan<Vector4>(mesh.tangents), 0);
                    gpu.vertexVersion = mesh.vertexVersion;
                }
                if (gpu.vertexVersion == mesh.vertexVersion) return gpu;
            }
            foreach (var p in gpu.parts) Raylib.UnloadMesh(p);
        }
        else
        {
            gpu = new GpuMesh();
            meshes_[mesh] = gpu;
        }
        gpu.parts = UploadParts(mesh);
        gpu.version = mesh.version;
        gpu.vertexVersion = mesh.vertexVersion;
        return gpu;
    }

    private static Raylib_cs.Mesh[] UploadParts(Mesh mesh)
    {
        var positions = mesh.positions;
        var normals = mesh.normals;
        var uvs = mesh.uvs;
        // Without its own lightmap coordinates a mesh is read from its first set, as a plane or a box lays out well enough.
        var uvs2 = mesh.uvs2.Length > 0 ? mesh.uvs2 : uvs;
        var tangents = mesh.tangents;
        var indices = mesh.indices;
        if (positions.Length <= MaxPartVertices) return [UploadPart(mesh, uvs2, tangents, 0, indices.Length, indexed: true)];
        // Unshared vertices per piece: 65535 is a whole number of triangles.
        var parts = new List<Raylib_cs.Mesh>();
        for (var start = 0; start < indices.Length; start += MaxPartVertices)
            parts.Add(UploadPart(mesh, uvs2, tangents, start, Math.Min(MaxPartVertices, indices.Length - start), indexed: false));
        return parts.ToArray();
    }

    private static Raylib_cs.Mesh UploadPart(Mesh mesh, Vector2[] uvs2, Vector4[] tangents, int start, int count, bool indexed)
    {
        var positions = mesh.positions;
        var normals = mesh.normals;
        var uvs = mesh.uvs;
        var indices = mesh.indices;
        var vertexCount = indexed ? positions.Length : count;
        var m = new Raylib_cs.Mesh(vertexCount, count / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocTexCoords2();
        var hasTangents = tangents.Length == positions.Length && tangents.Length > 0;
        if (hasTangents) m.AllocTangents();
        var v = m.VerticesAs<float>();
        var n = m.NormalsAs<float>();
        var t = m.TexCoordsAs<float>();
        var t2 = m.TexCoords2As<float>();
        var tg = hasTangents ? m.TangentsAs<float>() : default;
        for (var i = 0; i < vertexCount; i++)
        {
            var src = indexed ? i : indices[start + i];
            v[i * 3] = positions[src].X;
            v[i * 3 + 1] = positions[src].Y;
            v[i * 3 + 2] = positions[src].Z;
            n[i * 3] = normals[src].X;
            n[i * 3 + 1] = normals[src].Y;
            n[i * 3 + 2] = normals[src].Z;
            t[i * 2] = uvs[src].X;
            t[i * 2 + 1] = uvs[src].Y;
            t2[i * 2] = uvs2[src].X;
            t2[i * 2 + 1] = uvs2[src].Y;
            if (!hasTangents) continue;
            tg[i * 4] = tangents[src].X;
            tg[i * 4 + 1] = tangents[src].Y;
            tg[i * 4 + 2] = tangents[src].Z;
            tg[i * 4 + 3] = tangents[src].W;
        }
        if (indexed)
        {
            m.AllocIndices();
            var ix = m.IndicesAs<ushort>();
            for (var i = 0; i < count; i++) ix[i] = (ushort)indices[start + i];
        }
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    private GpuShader ShaderOnGpu(Shader shader)
    {
        if (shaders_.TryGetValue(shader, out var gs)) return gs;
        var compiled = Raylib.LoadShaderFromMemory(shader.vertexSource, shader.fragmentSource);
        if (compiled.Id == 0 || compiled.Id == Rlgl.GetShaderIdDefault())
        {
            if (shader == ShaderLibrary.standard) throw new InvalidOperationException("the standard shader could not be compiled (is OpenGL 3.3 available?)");
            EngineLog.Error($"shader '{shader.name}' could not be compiled; drawn with {ShaderLibrary.StandardName}");
            gs = ShaderOnGpu(ShaderLibrary.standard);
            shaders_[shader] = gs;
            return gs;
        }
        gs = new GpuShader { shader = compiled, owned = true, properties = shader.propertyArray };
        gs.locations = new int[gs.properties.Length];
        var extra = 0;
        for (var i = 0; i < gs.properties.Length; i++)
        {
            var p = gs.properties[i];
            gs.locations[i] = Raylib.GetShaderLocation(compiled, p.name);
            if (p.kind != EnumShaderPropertyKind.Texture) continue;
            unsafe
            {
                // Raylib binds material map k to the sampler at location slot (albedo + k).
                if (extra < ExtraMapCount) compiled.Locs[FirstMapLocation + FirstExtraMap + extra] = gs.locations[i];
            }
            extra++;
        }
        gs.lightDirection = Raylib.GetShaderLocation(compiled, "lightDirection");
        gs.lightColor = Raylib.GetShaderLocation(compiled, "lightColor");
        gs.ambientColor = Raylib.GetShaderLocation(compiled, "ambientColor");
        gs.cameraPosition = Raylib.GetShaderLocation(compiled, "cameraPosition");
        gs.alphaCutoff = Raylib.GetShaderLocation(compiled, "alphaCutoff");
        gs.textureTransform = Raylib.GetShaderLocation(compiled, "textureTransform");
        gs.lightmapScaleOffset = Raylib.GetShaderLocation(compiled, "lightmapScaleOffset");
        gs.useLightmap = Raylib.GetShaderLocation(compiled, "useLightmap");
        unsafe
        {
            compiled.Locs[FirstMapLocation + LightmapMap] = Raylib.GetShaderLocation(compiled, "lightmap");
        }
        gs.material = Raylib.LoadMaterialDefault();
        gs.material.Shader = compiled;
        shaders_[shader] = gs;
        return gs;
    }

    private void ReleaseDroppedMeshes()
    {
        foreach (var m in meshes_.Keys)
            if (m.isDestroyed) dropped_meshes_.Add(m);
        foreach (var m in dropped_meshes_)
        {
            foreach (var p in meshes_[m].parts) Raylib.UnloadMesh(p);
            meshes_.Remove(m);
        }
        dropped_meshes_.Clear();
    }

    private unsafe void DisposeScene()
    {
        foreach (var gpu in meshes_.Values)
            foreach (var p in gpu.parts) Raylib.UnloadMesh(p);
        meshes_.Clear();
        foreach (var gs in shaders_.Values)
        {
            if (!gs.owned) continue;
            gs.owned = false;
            // The maps hold borrowed textures: free the array only, never the textures in it.
            Raylib.MemFree(gs.material.Maps);
            Raylib.UnloadShader(gs.shader);
        }
        shaders_.Clear();
    }
}
