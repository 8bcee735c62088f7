namespace engine;

/// <summary>Draws the runtime's scenes once per frame: the window's drawing, or the headless draw recorder.</summary>
public interface IFrameRenderer
{
    void Render(EngineRuntime runtime);
}
