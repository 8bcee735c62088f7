using System.Collections;
using engine;

namespace ostrum;

public partial class AssetBundleUpdator
{
    // The packaged list read by ReadPackagedList, as bytes and lines; null when the read failed.
    private byte[]? package_bytes_;
    private string[]? package_lines_;

    // The packaged list's signature, when ReadPackagedList was asked for it; null when there is none.
    private byte[]? package_signature_;

    private IEnumerator ExtractCheckRoutine(Action? completecb)
    {
        is_need_extract_ = false;
        var installed = dataRoot + "/" + FileList.ListFile;
        string[] lines;
        try
        {
            lines = File.Exists(installed) ? File.ReadAllLines(installed) : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unreadable installed list is no better than a missing one: extract again.
            LogSystem.Error("cannot read {0}: {1}", installed, e.Message);
            lines = [];
        }
        if (lines.Length == 0)
        {
            is_need_extract_ = true;
            completecb?.Invoke();
            yield break;
        }
        persist_version_.ParseFrom(lines[0]);
        ResourceManager.instance.versions.CopyFrom(persist_version_);
        LogSystem.Info("persist version: " + persist_version_);

        yield return ReadPackagedList(withSignature: false);
        if (package_lines_ is null) yield break;
        content_version_.ParseFrom(package_lines_.Length > 0 ? package_lines_[0] : null);
        is_need_extract_ = content_version_.IsClientVersionGreaterThan(persist_version_);
        completecb?.Invoke();
    }

    private IEnumerator ExtractRoutine()
    {
        progress_ = 0f;
        // The packaged list is read before the installed content is wiped, so a broken package
        // does not also take the working installed content with it.
        yield return ReadPackagedList(withSignature: true);
        var lines = package_lines_;
        var listBytes = package_bytes_;
        if (lines is null || listBytes is null)
        {
            FinishFailedExtract();
            yield break;
        }
        // Packaged content is held to the same signature as published content, before anything is wiped.
        if (FileListSignature.Problem(listBytes, package_signature_, CONTENT_PUBLIC_KEY) is { } refused)
        {
            ReportError("extract", "extract files.txt failed!", 0, FileList.ListFile + " is refused: " + refused);
            FinishFailedExtract();
            yield break;
        }
        try
        {
            if (Directory.Exists(dataRoot)) Directory.Delete(dataRoot, recursive: true);
            Directory.CreateDirectory(dataRoot);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportError("extract", "extract files.txt failed!", 0, "cannot clear " + dataRoot + ": " + e.Message);
            FinishFailedExtract();
            yield break;
        }
        yield return WaitEndOfFrame.instance;

        var n = lines.Length;
        var counter = 1;
        SetExtractProgress(counter, n);
        var fromAddress = IsAddress(packageRoot);
        for (var i = 1; i < n; i++)
        {
            var line = lines[i].TrimEnd('\r');
            var bar = line.IndexOf('|');
            var path = bar < 0 ? line : line[..bar];
            string? problem = line.Length == 0 ? null : FileList.PathProblem(path) ?? (IsReserved(path) ? "the path is reserved for the updater" : null);
            if (line.Length == 0 || problem is not null)
            {
                if (problem is not null) LogSystem.Error("{0} line {1} skipped: refused path '{2}': {3}", FileList.ListFile, i + 1, path, problem);
                counter++;
                SetExtractProgress(counter, n);
                continue;
            }
            var source = packageRoot + path;
            var destination = FileList.Resolve(dataRoot, path);
            if (fromAddress)
            {
                using var request = WebRequest.Download(source, destination).Send();
                yield return request;
                if (!request.isSuccess)
                {
                    FailCopy(destination, source, request.responseCode, request.error);
                    yield break;
                }
            }
            else
            {
                string? failure = null;
                try
                {
                    Directory.CreateDirectory(Path.GetDirectoryName(destination)!);
                    if (File.Exists(destination)) File.Delete(destination);
                    File.Copy(FileList.Resolve(packageRoot, path), destination);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    failure = e.Message;
                    // A copy cut off by a full disk would keep the room the game needs to save in.
                    TryDelete(destination);
                }
                if (failure is not null)
                {
                    FailCopy(destination, source, 0, failure);
                    yield break;
                }
            }
            counter++;
            SetExtractProgress(counter, n);
            yield return WaitEndOfFrame.instance;
        }

        persist_version_.ParseFrom(lines[0]);
        ResourceManager.instance.versions.CopyFrom(persist_version_);
        // The list is written last and whole: a run cut off before this point finds no installed list and extracts again.
        try
        {
            AtomicFile.WriteAllBytes(dataRoot + "/" + FileList.ListFile, listBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportError("extract", "extract files.txt failed!", 0, e.Message);
            FinishFailedExtract();
            yield break;
        }
        LogSystem.Info("extract finished!");
        progress_ = 1f;
        extract_progress_.Done();
    }

    /// <summary>
    /// Reads the packaged list into <see cref="package_lines_"/> and, when asked, its signature into
    /// <see cref="package_signature_"/>; through requests when the package root is an address.
    /// </summary>
    private IEnumerator ReadPackagedList(bool withSignature)
    {
        package_bytes_ = null;
        package_lines_ = null;
        package_signature_ = null;
        var path = packageRoot + "/" + FileList.ListFile;
        var signaturePath = packageRoot + "/" + FileListSignature.SignatureFile;
        if (IsAddress(packageRoot))
        {
            using var request = WebRequest.Get(path).Send();
            yield return request;
            if (!request.isSuccess)
            {
                ReportError("extract", "extract files.txt failed!", request.responseCode, request.error);
                yield break;
            }
            if (withSignature)
            {
                using var signature = WebRequest.Get(signaturePath);
                signature.maxBytes = FileListSignature.MaxSignatureBytes;
                yield return signature.Send();
                package_signature_ = signature.bytes;
            }
            package_bytes_ = request.bytes ?? [];
            package_lines_ = FileList.SplitLines(package_bytes_);
            yield break;
        }
        try
        {
            package_bytes_ = File.ReadAllBytes(path);
            package_lines_ = FileList.SplitLines(package_bytes_);
            if (withSignature && File.Exists(signaturePath) && new FileInfo(signaturePath).Length <= FileListSignature.MaxSignatureBytes)
                package_signature_ = File.ReadAllBytes(signaturePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            package_bytes_ = null;
            package_lines_ = null;
            ReportError("extract", "extract files.txt failed!", 0, e.Message);
        }
    }

    private void FailCopy(string destination, string source, long responseCode, string? error)
    {
        LogSystem.Error("extract file {0} from file {1} failed! {2}", destination, source, error);
        ReportError("extract", "extract file " + source + " failed!", responseCode, error);
        FinishFailedExtract();
    }

    // A failed extraction still completes, so the host is not left waiting; no list was installed, so the next start extracts again.
    private void FinishFailedExtract()
    {
        progress_ = 1f;
        extract_progress_.Done();
    }

    private void SetExtractProgress(int counter, int n)
    {
        progress_ = (float)counter / n;
        extract_progress_.progress = progress_;
    }

    private static bool IsAddress(string root) => root.Contains("://", StringComparison.Ordinal);
}
