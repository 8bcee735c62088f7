using engine;

namespace tests;

/// <summary>Runs a test's step every frame of a game in a window, where the test cannot step frames itself.</summary>
internal sealed class FrameDriver : Component
{
    public Action? onFrame;

    protected override void OnUpdate() => onFrame?.Invoke();
}
