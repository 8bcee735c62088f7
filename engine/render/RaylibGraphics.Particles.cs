using System.Numerics;
using Raylib_cs;

namespace engine;

public sealed partial class RaylibGraphics
{
    // Quads handed to the batch between checks of its room; well under raylib's default batch of 8192.
    private const int ParticleChunk = 1024;

    /// <summary>
    /// Every live particle of a system as a quad facing the camera, through raylib's batch with one
    /// texture and blend mode; particles test depth against the scene but do not write it, so they
    /// never hide each other.
    /// </summary>
    public void DrawParticles(in ParticleDraw draw)
    {
        var particles = draw.system.particles;
        if (particles.Length == 0) return;
        var textureId = draw.texture is null ? Rlgl.GetTextureIdDefault() : Upload(draw.texture).texture.Id;
        var local = draw.world != Matrix4x4.Identity;
        var world = draw.world;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Raylib.BeginBlendMode(draw.blend == EnumParticleBlend.ADDITIVE ? BlendMode.Additive : BlendMode.Alpha);
        for (var start = 0; start < particles.Length; start += ParticleChunk)
        {
            var end = Math.Min(particles.Length, start + ParticleChunk);
            // A full batch is drawn here and a new one begun, so the texture is set after the check.
            Rlgl.CheckRenderBatchLimit((end - start) * 4);
            Rlgl.SetTexture(textureId);
            Rlgl.Begin((int)DrawMode.Quads);
            for (var i = start; i < end; i++)
            {
                ref readonly var p = ref particles[i];
                var centre = local ? Vector3.Transform(p.position, world) : p.position;
                var half = p.size * draw.sizeScale * 0.5f;
                var r = draw.right * half;
                var u = draw.up * half;
                var c = p.color;
                Rlgl.Color4ub(ColorF.ToByte(c.r), ColorF.ToByte(c.g), ColorF.ToByte(c.b), ColorF.ToByte(c.a));
                Vertex(0, 1, centre - r - u);
                Vertex(1, 1, centre + r - u);
                Vertex(1, 0, centre + r + u);
                Vertex(0, 0, centre - r + u);
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }
}
