using System.Collections;

namespace engine;

/// <summary>
/// The frame loop. Owns the scenes, the time values, the main-thread dispatcher and the routines.
/// Each frame: dispatch finished background work, move sounds on, start new components, per-frame update, triggers, tweens,
/// routines, late update, render, end-of-frame routines, destruction.
/// </summary>
public sealed class EngineRuntime : IDisposable
{
    private static EngineRuntime? current_;

    private readonly List<Scene> scenes_ = new();
    private readonly List<Component> pending_start_ = new();
    private readonly List<Component> update_list_ = new();
    private readonly List<Component> late_list_ = new();
    private readonly List<Routine> routines_ = new();
    private readonly List<EngineObject> destroy_queue_ = new();
    private readonly int main_thread_id_;
    private double last_clock_;
    private int compacted_at_;
    private bool disposed_;
    private bool disposing_;

    public EngineRuntime(IClock clock)
    {
        this.clock = clock;
        last_clock_ = clock.seconds;
        main_thread_id_ = Environment.CurrentManagedThreadId;
        current_ = this;
        tweens = new TweenEngine(time);
        activeScene = CreateScene("Untitled");
    }

    /// <summary>The runtime of this process; scene objects created with <c>new</c> join its active scene.</summary>
    public static EngineRuntime? current => current_;

    public IClock clock { get; }

    public FrameTime time { get; } = new();

    public MainThreadDispatcher dispatcher { get; } = new();

    /// <summary>The one tween engine of this runtime, ticked once per frame after the update pass.</summary>
    public TweenEngine tweens { get; }

    /// <summary>Where audio sources play: silent unless the host opened a real device. The runtime closes it when it ends.</summary>
    public AudioDevice audio { get; set; } = new SilentAudioDevice();

    /// <summary>What draws each frame; null draws nothing.</summary>
    public IFrameRenderer? renderer;

    /// <summary>
    /// While set, frames run without drawing: a game holds its picture back until what it shows is
    /// complete (texts in their language, sprites arrived), so no half-made frame reaches the screen.
    /// </summary>
    public bool holdDrawing;

    public Scene activeScene { get; set; }

    public IReadOnlyList<Scene> scenes => scenes_;

    public bool isMainThread => Environment.CurrentManagedThreadId == main_thread_id_;

    /// <summary>Set by <see cref="Quit"/>; the host ends its loop after the frame.</summary>
    public bool quitRequested { get; private set; }

    public void Quit() => quitRequested = true;

    public Scene CreateScene(string name)
    {
        var scene = new Scene(name, this);
        scenes_.Add(scene);
        return scene;
    }

    /// <summary>Destroys every object of a scene and forgets it; then says so (<see cref="SceneLoader.sceneUnloaded"/>).</summary>
    public void UnloadScene(Scene scene)
    {
        if (!scenes_.Contains(scene)) return;
        // A destroyed hook may destroy other roots: walk a copy, newest first.
        var roots = scene.roots.ToArray();
        for (var i = roots.Length - 1; i >= 0; i--) roots[i].DestroyNow();
        scene.isLoaded = false;
        scenes_.Remove(scene);
        if (activeScene == scene) activeScene = scenes_.Count > 0 ? scenes_[0] : CreateScene("Untitled");
        if (!disposing_) SceneLoader.RaiseUnloaded(scene);
    }

    /// <summary>Runs <paramref name="frames"/> frames, moving a manual clock by <paramref name="delta"/> before each.</summary>
    public void Step(int frames = 1, double delta = 1.0 / 60.0)
    {
        if (clock is not ManualClock manual)
            throw new InvalidOperationException("Step needs a manual clock; the window host runs frames itself");
        for (var i = 0; i < frames; i++)
        {
            manual.Advance(delta);
            RunFrame();
        }
    }

    /// <summary>Runs one frame, taking its length from the clock.</summary>
    public void RunFrame()
    {
        if (disposed_) throw new ObjectDisposedException(nameof(EngineRuntime));
        current_ = this;
        var now = clock.seconds;
        time.BeginFrame(Math.Max(0, now - last_clock_));
        last_clock_ = now;

        dispatcher.Drain();
        // Sounds move on before the components look, so a one-shot that ended is seen as ended this frame.
        try
        {
            audio.Update(time.realDeltaTime);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, "the audio update failed");
        }
        StartPending();
        UpdatePass(update_list_, Component.Hook.Update);
        try
        {
            Physics.StepTriggers();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, "the trigger pass failed");
        }
        tweens.Tick();
        ResumeRoutines(endOfFrame: false);
        UpdatePass(late_list_, Component.Hook.LateUpdate);
        if (renderer is not null && !holdDrawing)
        {
            try
            {
                renderer.Render(this);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e, "rendering failed");
            }
        }
        ResumeRoutines(endOfFrame: true);
        DestroyQueued();
    }

    /// <summary>Whether the application is paused (its window minimised or in the background).</summary>
    public bool isApplicationPaused { get; private set; }

    /// <summary>
    /// Tells every live component that the application was paused or resumed. Only a change is
    /// told: a resume without a pause, or a second pause, does nothing.
    /// </summary>
    public void SetApplicationPaused(bool paused)
    {
        if (paused == isApplicationPaused) return;
        isApplicationPaused = paused;
        foreach (var scene in scenes_)
            foreach (var root in scene.roots)
                PauseTree(root, paused);
    }

    private static void PauseTree(SceneObject o, bool paused)
    {
        foreach (var c in o.components)
            if (c.isActiveAndEnabled) c.CallPause(paused);
        for (var i = 0; i < o.transform.childCount; i++) PauseTree(o.transform.GetChild(i).sceneObject, paused);
    }

    public Routine StartRoutine(IEnumerator body, Component? owner = null)
    {
        var routine = new Routine(body, owner);
        routine.Resume(time);
        if (!routine.isDone) routines_.Add(routine);
        return routine;
    }

    internal void StopRoutinesOf(Component owner)
    {
        foreach (var r in routines_)
            if (r.owner == owner) r.Stop();
    }

    internal void Register(Component c)
    {
        if (!c.started_) pending_start_.Add(c);
        var (update, late) = Component.FrameHooksOf(c.GetType());
        if (update && !c.in_update_list_)
        {
            c.in_update_list_ = true;
            update_list_.Add(c);
        }
        if (late && !c.in_late_list_)
        {
            c.in_late_list_ = true;
            late_list_.Add(c);
        }
    }

    internal void QueueDestroy(EngineObject target) => destroy_queue_.Add(target);

    private void StartPending()
    {
        // Components enabled while starting wait for the next frame, so iterate over this frame's share.
        var count = pending_start_.Count;
        for (var i = 0; i < count; i++)
        {
            var c = pending_start_[i];
            if (c.started_ || !c.isActiveAndEnabled) continue;
            c.started_ = true;
            c.Call(Component.Hook.Start);
        }
        pending_start_.RemoveRange(0, count);
    }

    private static void UpdatePass(List<Component> list, Component.Hook hook)
    {
        // Components added during the pass run from the next frame on.
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (c.live_enabled_ && c.started_) c.Call(hook);
        }
    }

    private void ResumeRoutines(bool endOfFrame)
    {
        var count = routines_.Count;
        for (var i = 0; i < count; i++)
        {
            var r = routines_[i];
            if (r.isDone) continue;
            if (r.owner is { } owner && (owner.isDestroyed || !owner.isActiveAndEnabled))
            {
                // A routine belongs to its component: it ends when the component is destroyed or switched off.
                r.Stop();
                continue;
            }
            if (r.waitsForEndOfFrame != endOfFrame) continue;
            // A routine that already ran this frame (it was just started) waits for the next one.
            if (!endOfFrame && r.resumedFrame == time.frameCount) continue;
            if (r.IsReady(time)) r.Resume(time);
        }
        if (endOfFrame) routines_.RemoveAll(static r => r.isDone);
    }

    private void DestroyQueued()
    {
        // Destroying may queue more (from destroyed hooks); those go too, in this frame.
        for (var i = 0; i < destroy_queue_.Count; i++) SceneObject.DestroyImmediate(destroy_queue_[i]);
        destroy_queue_.Clear();
        if (compacted_at_ != Component.destroyed_count_)
        {
            compacted_at_ = Component.destroyed_count_;
            update_list_.RemoveAll(static c => c.isDestroyed);
            late_list_.RemoveAll(static c => c.isDestroyed);
            pending_start_.RemoveAll(static c => c.isDestroyed);
        }
    }

    public void Dispose()
    {
        if (disposed_) return;
        // The game is over: unloading its scenes is no news to anyone.
        disposing_ = true;
        for (var i = scenes_.Count - 1; i >= 0; i--) UnloadScene(scenes_[i]);
        audio.Dispose();
        disposed_ = true;
        SpriteAtlasRequests.ClearPending();
        if (current_ == this) current_ = null;
    }
}
