using System.Collections;
using engine;

namespace ostrum;

public partial class AssetBundleUpdator
{
    private IEnumerator DownloadRoutine()
    {
        if (!update_ready_)
        {
            // Installing without a usable published list (no check, a failed one, a lower version)
            // would replace the installed list with whatever the update folder holds.
            LogSystem.Error("StartUpdate needs a finished update check; nothing was installed");
            progress_ = 1f;
            yield break;
        }
        // 1 is kept for the end of the install: a host that sees it may use the new content.
        progress_ = Math.Min(Ratio(downloaded_size_, download_size_), running_progress_cap_);
        is_checking_ = false;

        // Addresses and places are worked out here, on the main thread; the downloads stop before a refused one.
        var jobs = new List<UpdateDownloads.Job>(update_files_.Count);
        string? refusedPath = null, refusal = null;
        foreach (var entry in update_files_)
        {
            try
            {
                jobs.Add(new UpdateDownloads.Job(entry, GetRemoteABUrl(entry.file_path), FileList.Resolve(updateFolder, entry.file_path)));
            }
            catch (ArgumentException e)
            {
                refusedPath = entry.file_path;
                refusal = e.Message;
                break;
            }
        }
        if (jobs.Count > 0)
        {
            var downloads = new UpdateDownloads(jobs, updateFolder + "/" + FileList.JournalFile, PARALLEL_DOWNLOADS, file_idle_timeout_seconds_);
            downloads_ = downloads;
            yield return downloads.Start();
            downloads_ = null;
            downloaded_size_ += downloads.journaledBytes;
            progress_ = Math.Min(Ratio(downloaded_size_, download_size_), running_progress_cap_);
            if (downloads.failure is { } failed)
            {
                ReportError("update", "update file " + failed.address + " failed!", failed.responseCode, failed.error);
                yield break;
            }
        }
        if (refusedPath is not null)
        {
            ReportError("update", "update file " + refusedPath + " failed!", 0, refusal);
            yield break;
        }

        try
        {
            Install();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportError("update", "install failed!", 0, e.Message);
        }
    }

    /// <summary>
    /// Moves the downloaded files into place, then writes the new list whole. A process killed in
    /// between leaves the old list and a journal whose files are either still in the update folder
    /// or already in place; the next check recognises both and installs the rest.
    /// </summary>
    private void Install()
    {
        var step = 0;
        MoveIntoPlace(done_files_, ref step);
        MoveIntoPlace(update_files_, ref step);

        var remoteList = updateFolder + "/" + FileList.RemoteListFile;
        if (File.Exists(remoteList)) AtomicFile.WriteAllBytes(dataRoot + "/" + FileList.ListFile, File.ReadAllBytes(remoteList));
        installStepHook?.Invoke(step++);

        // Only the listed files were moved; anything else left in the update folder goes with it.
        if (Directory.Exists(updateFolder)) Directory.Delete(updateFolder, recursive: true);
        Directory.CreateDirectory(updateFolder);
        installStepHook?.Invoke(step++);

        foreach (var gone in delete_files_)
        {
            var path = FileList.Resolve(dataRoot, gone.file_path);
            if (File.Exists(path)) TryDelete(path);
        }

        persist_version_.CopyFrom(remote_version_);
        ResourceManager.instance.versions.CopyFrom(persist_version_);
        // The new content has to reach the Lua main, or it is set aside after a few starts.
        UpdateTrial.Installed();
        update_ready_ = false;
        pending_install_ = false;
        update_files_.Clear();
        done_files_.Clear();
        delete_files_.Clear();
        progress_ = 1f;
        LogSystem.Info("update complete!");
    }

    private void MoveIntoPlace(List<ABFileInfo> entries, ref int step)
    {
        foreach (var entry in entries)
        {
            var source = FileList.Resolve(updateFolder, entry.file_path);
            // A file already moved by an install that was cut off is in place; nothing to move.
            if (File.Exists(source))
            {
                var target = FileList.Resolve(dataRoot, entry.file_path);
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Move(source, target, overwrite: true);
            }
            installStepHook?.Invoke(step++);
        }
    }

    internal static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LogSystem.Error("cannot delete {0}: {1}", path, e.Message);
        }
    }
}
