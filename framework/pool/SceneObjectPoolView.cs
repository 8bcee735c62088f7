using engine;

namespace ostrum;

/// <summary>Shows a scene-object pool's counts on its container object, for inspection.</summary>
public class SceneObjectPoolView : Component, IObserver
{
    public int Cap;
    public int Count;
    public int ActiveCount;

    public void Receive(ISubject subject, int code)
    {
        if (subject is not SceneObjectPool pool) return;
        Cap = pool.cap;
        ActiveCount = pool.activeCount;
        Count = pool.count;
    }
}
