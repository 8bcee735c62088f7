using engine;

namespace ostrum;

/// <summary>
/// The files of an update, fetched by several requests at once. Everything runs on workers: a
/// finished download is checked (size and MD5, hashed as it arrived) and the next one starts at
/// once, whatever the frame rate. Checked files are flushed to the disk in batches and only then
/// named in the journal, so no journal line names a file a power cut could still lose, and one
/// journal flush serves a whole batch. The first download runs alone, so a server that fails at
/// once is asked for one file only. After a failure no new download starts; those under way
/// finish and are journaled. Completes on the main thread once nothing is under way.
/// </summary>
internal sealed class UpdateDownloads : AsyncOperation
{
    /// <summary>One file to fetch: its entry, where it comes from and where it goes.</summary>
    internal readonly record struct Job(ABFileInfo entry, string address, string destination);

    /// <summary>What went wrong first: the address asked for, the response code and the error text.</summary>
    internal readonly record struct Failure(string address, long responseCode, string error);

    private readonly Job[] jobs_;
    private readonly string journal_;
    private readonly int parallel_;
    private readonly int idle_timeout_;
    private readonly object lock_ = new();
    private readonly List<WebRequest> running_ = new();
    private readonly List<Job> to_journal_ = new();
    private int next_;
    private bool any_succeeded_;
    private bool journaling_;
    private bool stopped_;
    private bool finished_;
    private long ended_bytes_;
    private long journaled_bytes_;
    private Failure? failure_;

    public UpdateDownloads(IReadOnlyList<Job> jobs, string journalPath, int parallel, int idleTimeoutSeconds)
    {
        jobs_ = jobs.ToArray();
        journal_ = journalPath;
        parallel_ = Math.Max(1, parallel);
        idle_timeout_ = idleTimeoutSeconds;
    }

    /// <summary>The first failure, or null; final once done.</summary>
    public Failure? failure
    {
        get
        {
            lock (lock_) return failure_;
        }
    }

    /// <summary>Bytes of the files checked and on record in the journal.</summary>
    public long journaledBytes => Interlocked.Read(ref journaled_bytes_);

    /// <summary>Bytes received so far by every request of this run, finished or not.</summary>
    public long receivedBytes
    {
        get
        {
            lock (lock_)
            {
                var total = ended_bytes_;
                foreach (var r in running_) total += r.downloadedBytes;
                return total;
            }
        }
    }

    public UpdateDownloads Start()
    {
        if (jobs_.Length == 0)
        {
            FinishNow();
            return this;
        }
        lock (lock_) Launch();
        return this;
    }

    /// <summary>Stops every download under way; nothing new starts.</summary>
    public void Abort()
    {
        WebRequest[] running;
        lock (lock_)
        {
            stopped_ = true;
            running = running_.ToArray();
        }
        foreach (var r in running) r.Abort();
    }

    // Called with the lock held.
    private void Launch()
    {
        var limit = any_succeeded_ ? parallel_ : 1;
        while (!stopped_ && running_.Count < limit && next_ < jobs_.Length)
        {
            var job = jobs_[next_++];
            LogSystem.Info("create file " + job.destination);
            var request = WebRequest.Download(job.address, job.destination);
            request.computeMd5 = true;
            // A body longer than the list says is cut off as soon as it passes that size.
            request.maxBytes = job.entry.size;
            // A server that stops sending fails the update instead of holding the game at its loading bar.
            request.idleTimeout = idle_timeout_;
            // Flushed with its batch, before its journal line is written.
            request.flushToDisk = false;
            request.finishedOnWorker = r => Finished(job, r);
            running_.Add(request);
            request.Send();
        }
    }

    private void Finished(Job job, WebRequest request)
    {
        var problem = Check(job, request);
        lock (lock_)
        {
            running_.Remove(request);
            ended_bytes_ += request.downloadedBytes;
            if (problem is { } p)
            {
                failure_ ??= p;
                stopped_ = true;
            }
            else
            {
                any_succeeded_ = true;
                to_journal_.Add(job);
            }
            Launch();
            // One worker at a time writes the journal; files that finish meanwhile join its next batch.
            if (journaling_) return;
            journaling_ = true;
        }
        WriteJournal();
    }

    private static Failure? Check(Job job, WebRequest request)
    {
        if (request.error is { } error) return new Failure(job.address, request.responseCode, error);
        var entry = job.entry;
        if (request.downloadedBytes == entry.size && string.Equals(request.md5, entry.md5, StringComparison.OrdinalIgnoreCase)) return null;
        // Wrong bytes are never journaled or installed; the next check fetches the file again.
        AssetBundleUpdator.TryDelete(job.destination);
        return new Failure(job.address, request.responseCode,
            $"received {request.downloadedBytes} bytes with MD5 {request.md5}, the list names {entry.size} bytes with MD5 {entry.md5}");
    }

    private void WriteJournal()
    {
        var finish = false;
        while (true)
        {
            Job[] batch;
            lock (lock_)
            {
                if (to_journal_.Count == 0)
                {
                    journaling_ = false;
                    if (running_.Count == 0 && !finished_) finish = finished_ = true;
                    break;
                }
                batch = to_journal_.ToArray();
                to_journal_.Clear();
            }
            try
            {
                foreach (var job in batch) FlushToDisk(job.destination);
                FileList.AppendJournal(journal_, batch.Select(static j => j.entry));
                var bytes = 0L;
                foreach (var job in batch) bytes += job.entry.size;
                Interlocked.Add(ref journaled_bytes_, bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                lock (lock_)
                {
                    failure_ ??= new Failure(batch[0].address, 0, e.Message);
                    stopped_ = true;
                }
            }
        }
        if (finish) FinishFromWorker();
    }

    private static void FlushToDisk(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.Read);
        file.Flush(flushToDisk: true);
    }
}
