namespace engine;

/// <summary>
/// A draw target that can show the 3D scene: per camera, a clear, then meshes, world sprites and particles, then debug lines.
/// The frame renderer calls it between <see cref="IGraphics.BeginFrame"/> and the UI, once per active camera.
/// </summary>
public interface IGraphics3D
{
    /// <summary>Starts the 3D part of a frame, before the first camera; a target that draws at another resolution sets up here.</summary>
    void BeginScene(int screenWidth, int screenHeight) { }

    /// <summary>Ends the 3D part of a frame, after the last camera and before the UI.</summary>
    void EndScene() { }

    /// <summary>Clears as the camera asks and sets up its view; the draws that follow belong to it.</summary>
    void BeginCamera(in CameraPass pass);

    void DrawMesh(in MeshDraw draw);

    void DrawSprite(in SpriteDraw draw);

    /// <summary>A particle system's live particles, in one batch; targets that show no particles leave it out.</summary>
    void DrawParticles(in ParticleDraw draw) { }

    /// <summary>A debug line or dot (see <see cref="DebugLines"/>), drawn after the camera's meshes and sprites; targets that show no debug shapes leave it out.</summary>
    void DrawDebugLine(in DebugLineDraw draw) { }

    /// <summary>Ends the camera's pass, so 2D drawing that follows is not affected by it.</summary>
    void EndCamera();
}
