/*
 * Checks the listener that turns engine notices about a scene object into settable callbacks: how
 * ComponentEventListener.Get finds or adds it, then which callbacks run when notices arrive. The
 * runtime exists before a test makes scene objects, and it is disposed ahead of the log tap, so
 * the tap is still in place while the engine shuts down.
 */
using engine;
using ostrum;
using Xunit;

namespace tests;

public sealed class ComponentEventListenerTests : IDisposable
{
    private readonly LogTap log_ = new();
    private readonly EngineRuntime runtime_ = new(new ManualClock());

    public void Dispose()
    {
        runtime_.Dispose();
        log_.Dispose();
    }

    [Fact]
    public void GetAddsOneListenerPerObject()
    {
        var obj = new SceneObject("box");
        var first = ComponentEventListener.Get(obj);
        Assert.NotNull(first);
        Assert.Same(first, ComponentEventListener.Get(obj));
        Assert.Single(obj.GetComponents<ComponentEventListener>());

        // Destruction is immediate, so Get already sees a dead object here; it answers null for
        // that, as for a null reference, and logs nothing.
        SceneObject.DestroyImmediate(obj);
        Assert.Null(ComponentEventListener.Get(obj));
        Assert.Null(ComponentEventListener.Get(null));
        log_.AssertClean();
    }

    [Fact]
    public void NoticesReachTheCallbacksThatAreSet()
    {
        var obj = new SceneObject("box");
        var other = new SceneObject("wall").AddComponent<Collider>();
        var listener = ComponentEventListener.Get(obj)!;
        var calls = new List<string>();

        // Nothing set: notices are ignored.
        listener.OnTriggerEnter(other);
        listener.OnCollisionEnter(new Collision { collider = other });

        listener.onTriggerEnter = c => calls.Add("trigger " + c.sceneObject.name);
        listener.onCollisionEnter = c => calls.Add("contact " + c.sceneObject?.name);
        listener.onEnable = () => calls.Add("enable");
        listener.onDisable = () => calls.Add("disable");
        listener.OnTriggerEnter(other);
        listener.OnCollisionEnter(new Collision { collider = other });
        // The notices above are called by hand, but these two come from the engine through the
        // object's active state.
        obj.SetActive(false);
        obj.SetActive(true);
        Assert.Equal(["trigger wall", "contact wall", "disable", "enable"], calls);
        log_.AssertClean();
    }
}
