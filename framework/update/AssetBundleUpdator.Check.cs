/*
 * Works out, as a coroutine, which content files must be fetched, installed or deleted to match
 * the server. It downloads the remote list, checks its signature, compares versions, tests the
 * journal of earlier downloads against the files on disk, then hands the three lists to
 * UpdateDiff. The results are left in fields of the class. Each early exit leaves update_ready_
 * false and sets progress_ to 1, so a finished check is not by itself a successful one.
 */
using System.Collections;
using engine;

namespace ostrum;

public partial class AssetBundleUpdator
{
    private const int list_timeout_seconds_ = 3;

    // Far more than a list of every file a game could ship; a longer answer is not a list.
    private const long max_list_bytes_ = 64L << 20;

    /// <summary>Seconds a file download may go without a byte before it counts as failed.</summary>
    internal static int file_idle_timeout_seconds_ = 30;

    private IEnumerator UpdateCheckRoutine()
    {
        is_checking_ = true;
        progress_ = 0f;
        // Results of an earlier check are cleared before the first yield, so code that reads these
        // fields while the requests run sees no stale lists or sizes.
        update_files_.Clear();
        done_files_.Clear();
        delete_files_.Clear();
        update_ready_ = false;
        pending_install_ = false;
        is_require_client_update_ = false;
        download_size_ = downloaded_size_ = 0;

        string address;
        try
        {
            address = GetRemoteABUrl("/" + FileList.ListFile);
        }
        catch (ArgumentException e)
        {
            ReportError("fast_update_check", "down load remote file failed! url=" + REMOTE_AB_URL, 0, e.Message);
            progress_ = 1f;
            yield break;
        }
        var savePath = updateFolder + "/" + FileList.RemoteListFile;
        Directory.CreateDirectory(updateFolder);
        LogSystem.Info("remote files url=" + address);

        var request = WebRequest.Download(address, savePath);
        request.timeout = list_timeout_seconds_;
        request.maxBytes = max_list_bytes_;
        request_ = request.Send();
        yield return request;
        request_ = null;
        byte[] listBytes = [];
        string? readError = null;
        // The file is read once, and these bytes serve both the signature check and the parsing,
        // so what is parsed is what was checked even if the file on disk changes in between.
        if (!request.isSuccess || !TryReadBytes(savePath, out listBytes, out readError))
        {
            ReportError("fast_update_check", "down load remote file failed! url=" + address, request.responseCode, request.error ?? readError);
            progress_ = 1f;
            yield break;
        }

        // Checksums only tie files to the list; the publisher's signature ties the list to the publisher,
        // so nobody between the game and the server can change a file together with its checksum.
        using var signature = WebRequest.Get(GetRemoteABUrl("/" + FileListSignature.SignatureFile));
        signature.timeout = list_timeout_seconds_;
        signature.maxBytes = FileListSignature.MaxSignatureBytes;
        yield return signature.Send();
        // A 404 goes through the same check as a fetched signature, which leaves the verdict to
        // Problem; any other failed request refuses the list outright.
        var refused = signature.isSuccess || signature.responseCode == 404
            ? FileListSignature.Problem(listBytes, signature.bytes, CONTENT_PUBLIC_KEY)
            : "its signature could not be fetched: " + signature.error;
        if (refused is not null)
        {
            // Nothing of an untrusted list is kept, read or fetched.
            TryDelete(savePath);
            ReportError("update", "update file " + address + " failed!", signature.responseCode, FileList.ListFile + " is refused: " + refused);
            progress_ = 1f;
            yield break;
        }
        var remote = FileList.SplitLines(listBytes);
        LogSystem.Info("download remote files complete!");
        remote_version_.ParseFrom(remote.Length > 0 ? remote[0] : null);
        if (remote.Length > 0) remote[0] = "";
        LogSystem.Info("remote version=" + remote_version_);
        LogSystem.Info("local persist version=" + persist_version_);

        // Older content on the server ends the check without an error. With 12 installed, a remote
        // 11 stops here, while 12 or 13 goes on, so an equal version still has its files compared.
        if (remote_version_.ab_version < persist_version_.ab_version)
        {
            progress_ = 1f;
            yield break;
        }
        var journalPath = updateFolder + "/" + FileList.JournalFile;
        string[] old, journal;
        try
        {
            old = ReadLinesOrEmpty(dataRoot + "/" + FileList.ListFile);
            journal = ReadLinesOrEmpty(journalPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportError("fast_update_check", "read local lists failed!", 0, e.Message);
            progress_ = 1f;
            yield break;
        }
        // This comes before the diff and the journal rewrite, so a client that is too old gets no
        // file lists and its journal stays as it was.
        if (VersionInfo.IsVersionGreaterThan(remote_version_.require_client_version, persist_version_.client_version))
        {
            is_require_client_update_ = true;
            progress_ = 1f;
            yield break;
        }

        // Parsing starts at index 1 in the two file lists, whose first line is not an entry, and
        // at 0 in the journal.
        var newEntries = FileList.ParseEntries(remote, 1, FileList.RemoteListFile, IsReserved);
        var oldEntries = FileList.ParseEntries(old, 1, FileList.ListFile, IsReserved);
        var journalEntries = FileList.ParseEntries(journal, 0, FileList.JournalFile, IsReserved);

        // The journal is only a claim: each entry must match its file, in the update folder (downloaded,
        // not installed) or already in place (an install that was cut off after moving it).
        var check = new ChecksumJob(journalEntries, updateFolder, dataRoot);
        yield return check;
        var downloaded = new List<ABFileInfo>(journalEntries.Count);
        for (var i = 0; i < journalEntries.Count; i++)
        {
            var entry = journalEntries[i];
            // foundAt runs parallel to journalEntries and follows the folder order given to
            // ChecksumJob: 0 is updateFolder, 1 is dataRoot, and other values mean that neither
            // held a match.
            if (check.foundAt[i] == 0)
            {
                downloaded.Add(entry);
            }
            else if (check.foundAt[i] == 1)
            {
                if (ReplaceEntry(oldEntries, entry)) pending_install_ = true;
            }
            else
            {
                LogSystem.Info("journal entry " + entry.file_path + " does not match its file; it is fetched again");
            }
        }

        update_ready_ = UpdateDiff.Compute(oldEntries, downloaded, newEntries, update_files_, delete_files_, done_files_);
        if (!update_ready_) pending_install_ = false;

        Directory.CreateDirectory(updateFolder);
        AtomicFile.WriteAllText(journalPath, FileList.FormatJournal(done_files_));

        // download_size_ is the whole update, including what is already here: 30 bytes done and 70
        // to fetch give a downloaded_size_ of 30 and a download_size_ of 100.
        foreach (var d in done_files_) downloaded_size_ += d.size;
        download_size_ = downloaded_size_;
        foreach (var u in update_files_) download_size_ += u.size;
        progress_ = 1f;
        LogSystem.Info("check over! total file {0} size {1}", update_files_.Count, download_size_);
    }

    /// <summary>Makes the installed entries say what is really in place; true when that changed anything.</summary>
    private static bool ReplaceEntry(List<ABFileInfo> entries, ABFileInfo installed)
    {
        for (var i = 0; i < entries.Count; i++)
        {
            if (entries[i].file_path != installed.file_path) continue;
            // With equal checksums the installed list already records this file, so the journal
            // entry does not mark an install as pending.
            if (entries[i].md5 == installed.md5) return false;
            entries[i] = installed;
            return true;
        }
        entries.Add(installed);
        return true;
    }

    /// <summary>
    /// On failure bytes is an empty array, not null, and error holds the message; exceptions other
    /// than the two caught kinds pass to the caller.
    /// </summary>
    private static bool TryReadBytes(string path, out byte[] bytes, out string? error)
    {
        try
        {
            bytes = File.ReadAllBytes(path);
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            bytes = [];
            error = e.Message;
            return false;
        }
    }
}
