namespace engine;

/// <summary>A scene load or unload in progress; <see cref="scene"/> is the scene once done (null when it failed).</summary>
public sealed class SceneOperation : AsyncOperation
{
    internal SceneOperation(string sceneName) => this.sceneName = sceneName;

    public string sceneName { get; }

    public Scene? scene { get; private set; }

    internal void ReportProgress(float value) => progress = value;

    internal void CompleteNow(Scene? result)
    {
        scene = result;
        FinishNow();
    }

    internal void CompleteFromWorker(Func<Scene?> applyOnMainThread) => FinishFromWorker(() => scene = applyOnMainThread());
}
