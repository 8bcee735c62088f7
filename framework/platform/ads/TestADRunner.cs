using engine;

namespace ostrum;

/// <summary>Ticks both simulated networks once per frame; the debug advertising set-up puts it beside the viewer.</summary>
public sealed class TestADRunner : Component
{
    protected override void OnUpdate()
    {
        var dt = GameTime.realDeltaTime;
        TestADSystem.video.Tick(dt);
        TestADSystem.inter.Tick(dt);
    }
}
