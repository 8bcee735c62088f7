namespace engine;

/// <summary>An asynchronous open of a bundle file; <see cref="assetBundle"/> stays null when the file is missing or damaged.</summary>
public sealed class ContentBundleRequest : AsyncOperation
{
    internal ContentBundleRequest(string path)
    {
        this.path = path;
    }

    /// <summary>The file being opened; empty for a request that never reached the file system.</summary>
    public string path { get; }

    public ContentBundle? assetBundle { get; private set; }

    /// <summary>A request that completes with no bundle, for a name that was refused before any file was touched.</summary>
    public static ContentBundleRequest Empty()
    {
        var request = new ContentBundleRequest("");
        request.Complete(null);
        return request;
    }

    internal void ReportProgress(float value) => progress = value;

    // Always through the dispatcher, so done-ness and the notice change together on the main thread.
    internal void Complete(ContentBundle? bundle) => FinishFromWorker(() => assetBundle = bundle);
}
