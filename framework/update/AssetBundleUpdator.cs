using System.Globalization;
using System.Text;
using engine;

namespace ostrum;

/// <summary>
/// Keeps the writable content folder in step with the packaged content (extraction) and with the
/// content published on an update server (update check and download). The game's scripts drive it
/// in a fixed order: ExtractCheck, StartExtract when needed, NeedUpdateCheck until Progress() is 1,
/// then IsRequireClientUpdate / IsNeedUpdate and StartUpdate until Progress() is 1 again.
/// </summary>
public partial class AssetBundleUpdator : Component
{
    public bool ENABLE_HOT_UPDATE = true;
    public string REMOTE_AB_URL = "";

    /// <summary>
    /// The publisher's public key (Base64 of its SubjectPublicKeyInfo, ECDSA P-256). Every file list,
    /// packaged or published, must carry a signature for it, or it is refused; with no key, all are.
    /// Scripts drive the updater but may not choose whose content it accepts.
    /// </summary>
    [ScriptHidden(readable = true)]
    public string CONTENT_PUBLIC_KEY = "";

    /// <summary>How many files of an update are fetched at once.</summary>
    public int PARALLEL_DOWNLOADS = 4;

    private const float running_progress_cap_ = 0.999f;

    private string tmp_dir_ = "/updating";
    private bool is_need_extract_;
    private readonly VersionInfo persist_version_ = new();
    private readonly VersionInfo content_version_ = new();
    private readonly VersionInfo remote_version_ = new();
    private bool is_require_client_update_;
    private bool is_checking_ = true;
    private long download_size_;
    private long downloaded_size_;
    private readonly List<ABFileInfo> update_files_ = new();
    private readonly List<ABFileInfo> done_files_ = new();
    private readonly List<ABFileInfo> delete_files_ = new();
    private WebRequest? request_;
    private UpdateDownloads? downloads_;
    private float progress_;
    private Action<string>? error_cb_;
    private readonly ActionProgress extract_progress_ = new();

    // Only a check that read a usable published list may be installed by StartUpdate.
    private bool update_ready_;

    // An earlier install was cut off after moving some files in; the list still has to be installed.
    private bool pending_install_;

    /// <summary>Called after each step of an install; tests stop the process there to check crash safety.</summary>
    internal Action<int>? installStepHook;

    private string dataRoot => PathUtil.PersistentDataPath();
    private string packageRoot => PathUtil.AppContentPath();
    private string updateFolder => dataRoot + tmp_dir_;

    public VersionInfo persist_version() => persist_version_;

    public VersionInfo remote_version() => remote_version_;

    public void ExtractCheck(Action? completecb) => StartRoutine(ExtractCheckRoutine(completecb));

    public bool IsNeedExtract()
    {
        LogSystem.Info("persist_path=" + dataRoot);
        LogSystem.Info("content_path=" + packageRoot);
        LogSystem.Info("remote_path=" + REMOTE_AB_URL);
        LogSystem.Info("check is need extract!");
        return is_need_extract_;
    }

    public IActionProgress StartExtract()
    {
        extract_progress_.Reset();
        StartRoutine(ExtractRoutine());
        return extract_progress_;
    }

    public void NeedUpdateCheck()
    {
        if (ENABLE_HOT_UPDATE) StartRoutine(UpdateCheckRoutine());
        else progress_ = 1f;
    }

    public bool IsRequireClientUpdate() => is_require_client_update_;

    /// <summary>Files to fetch, or downloaded files an interrupted update has not installed yet.</summary>
    public bool IsNeedUpdate() => ENABLE_HOT_UPDATE && (update_files_.Count > 0 || done_files_.Count > 0 || pending_install_);

    public long GetTotalUpdateSize() => download_size_;

    public void StartUpdate() => StartRoutine(DownloadRoutine());

    public float Progress() => progress_;

    public long GetUpdatedSize()
    {
        var running = downloads_ is { isDone: false } d ? Math.Max(d.receivedBytes, d.journaledBytes) : 0;
        return Math.Min(downloaded_size_ + running, download_size_);
    }

    public void SetErrorCallback(Action<string>? cb) => error_cb_ = cb;

    /// <summary>
    /// The address of a listed file: the base address, the path with each segment escaped, and a
    /// time suffix so no cache answers. Throws for an unsafe path or a base that is not http(s),
    /// and checks that the path cannot have changed the server.
    /// </summary>
    public string GetRemoteABUrl(string fileRelativePath)
    {
        var problem = FileList.PathProblem(fileRelativePath);
        if (problem is not null) throw new ArgumentException($"refused path '{fileRelativePath}': {problem}", nameof(fileRelativePath));
        var baseText = REMOTE_AB_URL.TrimEnd('/');
        if (!Uri.TryCreate(baseText, UriKind.Absolute, out var baseUri)
            || (baseUri.Scheme != Uri.UriSchemeHttp && baseUri.Scheme != Uri.UriSchemeHttps)
            || baseUri.Query.Length > 0 || baseUri.Fragment.Length > 0)
            throw new ArgumentException($"REMOTE_AB_URL '{REMOTE_AB_URL}' is not an http or https base address");
        var text = new StringBuilder(baseText, baseText.Length + fileRelativePath.Length + 20);
        foreach (var segment in fileRelativePath[1..].Split('/')) text.Append('/').Append(Uri.EscapeDataString(segment));
        text.Append("?v=").Append(TimeUtil.LocalNow().ToString("yyyymmddhhmmss", CultureInfo.InvariantCulture));
        var address = text.ToString();
        var uri = new Uri(address);
        if (uri.Scheme != baseUri.Scheme || uri.Host != baseUri.Host || uri.Port != baseUri.Port || uri.UserInfo != baseUri.UserInfo)
            throw new ArgumentException($"refused path '{fileRelativePath}': it changes the server");
        return address;
    }

    protected override void OnUpdate()
    {
        float value;
        if (is_checking_ && request_ is { isDone: false }) value = request_.downloadProgress;
        else if (!is_checking_ && downloads_ is { isDone: false }) value = Ratio(GetUpdatedSize(), download_size_);
        else return;
        // Hosts wait for 1, so a job still running never shows it, however the float rounds.
        progress_ = Math.Min(value, running_progress_cap_);
    }

    protected override void OnDestroy()
    {
        request_?.Dispose();
        request_ = null;
        downloads_?.Abort();
        downloads_ = null;
    }

    /// <summary>Every failure of a request is reported here: the log, then the host's error sink.</summary>
    private void ReportError(string id, string message, long responseCode, string? error)
    {
        LogSystem.Error("{0}: {1} errorcode:{2} error: {3}", id, message, responseCode, error);
        error_cb_?.Invoke(id + " error: " + message);
    }

    // Nothing to fetch counts as finished, never as 0/0.
    private static float Ratio(double done, long total) => total <= 0 ? 1f : (float)Math.Clamp(done / total, 0, 1);

    /// <summary>
    /// Whether a list entry would land on a file of the updater's own: the installed list and its
    /// signature in the data root, the update folder (and in it the downloaded list and the journal,
    /// should the entry be downloaded there), or the temporary copies written beside them. Names
    /// are compared ignoring case, since some file systems do.
    /// </summary>
    private bool IsReserved(string filePath)
    {
        var end = filePath.IndexOf('/', 1);
        var first = end < 0 ? filePath.AsSpan(1) : filePath.AsSpan(1, end - 1);
        if (first.EndsWith(AtomicFile.TempSuffix, StringComparison.OrdinalIgnoreCase)) first = first[..^AtomicFile.TempSuffix.Length];
        return first.Equals(FileList.ListFile, StringComparison.OrdinalIgnoreCase)
            || first.Equals(FileListSignature.SignatureFile, StringComparison.OrdinalIgnoreCase)
            || first.Equals(FileList.RemoteListFile, StringComparison.OrdinalIgnoreCase)
            || first.Equals(FileList.JournalFile, StringComparison.OrdinalIgnoreCase)
            || first.Equals(tmp_dir_.AsSpan().TrimStart('/'), StringComparison.OrdinalIgnoreCase);
    }

    private static string[] ReadLinesOrEmpty(string path) => File.Exists(path) ? File.ReadAllLines(path) : [];
}
