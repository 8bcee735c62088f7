using System.Net;
using System.Net.Http;
using System.Security.Cryptography;
using System.Text;

namespace engine;

/// <summary>
/// An HTTP GET over the shared client, received into memory or straight into a file. It runs on a
/// worker; progress and received bytes can be read while it runs, and the result (response code,
/// error text, body) is final when the completion is raised on the main thread, so a routine can
/// yield the request and read it when resumed.
/// </summary>
public sealed class WebRequest : AsyncOperation, IDisposable
{
    private const int buffer_size_ = 1 << 16;

    // One client for the process: connections to a server are reused from one request to the next.
    // Redirects are never followed: an answer may not send the game to a server it was not given.
    private static readonly HttpClient client_ = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        AutomaticDecompression = DecompressionMethods.None,
        PooledConnectionIdleTimeout = TimeSpan.FromSeconds(30),
        ConnectTimeout = TimeSpan.FromSeconds(15),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private readonly CancellationTokenSource cancel_ = new();
    private long received_;
    private long content_length_ = -1;
    private long worker_code_;
    private bool sent_;

    private WebRequest(string url, string? filePath)
    {
        this.url = url;
        this.filePath = filePath;
    }

    /// <summary>A request whose body is kept in memory (<see cref="bytes"/>, <see cref="text"/>).</summary>
    public static WebRequest Get(string url) => new(url, null);

    /// <summary>A request whose body is written into <paramref name="filePath"/>, creating its folder.</summary>
    public static WebRequest Download(string url, string filePath) => new(url, Path.GetFullPath(filePath));

    public string url { get; }

    /// <summary>Where the body goes; null for a request to memory.</summary>
    public string? filePath { get; }

    /// <summary>Seconds the whole request may take; 0 means no limit. Set before <see cref="Send"/>.</summary>
    public int timeout;

    /// <summary>
    /// Seconds the request may go without a response or a new byte of the body; 0 means no limit.
    /// Unlike <see cref="timeout"/> it never cuts off a large download that is still moving.
    /// </summary>
    public int idleTimeout;

    /// <summary>
    /// The most bytes the body may have; negative means no limit. A body announced or arriving longer
    /// fails at once, so a server cannot fill the memory or the disk. Set before <see cref="Send"/>.
    /// </summary>
    public long maxBytes = -1;

    /// <summary>Also compute the MD5 of the body while it arrives (<see cref="md5"/>), so no second read is needed.</summary>
    public bool computeMd5;

    /// <summary>A failed download to a file removes what it wrote, so no partial file is taken for a whole one.</summary>
    public bool removeFileOnFailure = true;

    /// <summary>
    /// Flush a download to the disk before it counts as finished. A caller that keeps many files
    /// turns it off and flushes them together before it records them anywhere.
    /// </summary>
    public bool flushToDisk = true;

    /// <summary>
    /// Called on the worker as soon as the result is known (it can be read then), before the completion
    /// reaches the main thread: a caller with many requests can start the next without waiting for a frame.
    /// </summary>
    public Action<WebRequest>? finishedOnWorker;

    /// <summary>The HTTP status code, 0 until a response arrives (and for a request that never got one).</summary>
    public long responseCode { get; private set; }

    /// <summary>What went wrong, or null for a 2xx response received whole.</summary>
    public string? error { get; private set; }

    public bool isSuccess => isDone && error is null;

    /// <summary>Bytes of the body received so far.</summary>
    public long downloadedBytes => Interlocked.Read(ref received_);

    /// <summary>The length the server announced, or -1.</summary>
    public long contentLength => Interlocked.Read(ref content_length_);

    /// <summary>0 to 1; stays 0 while the length is unknown, and reaches 1 only once done, so 1 always means finished.</summary>
    public float downloadProgress
    {
        get
        {
            if (isDone) return 1f;
            var length = contentLength;
            return length > 0 ? Math.Min(0.999f, (float)((double)downloadedBytes / length)) : 0f;
        }
    }

    /// <summary>The body of a request to memory.</summary>
    public byte[]? bytes { get; private set; }

    public string? text => bytes is null ? null : Encoding.UTF8.GetString(bytes);

    /// <summary>The body's MD5 as 32 lower-case hexadecimal digits, when <see cref="computeMd5"/> was set.</summary>
    public string? md5 { get; private set; }

    /// <summary>Starts the request on a worker; returns the request so it can be yielded at once.</summary>
    public WebRequest Send()
    {
        if (sent_) throw new InvalidOperationException("a web request is sent once");
        sent_ = true;
        BackgroundWork.Run(Run);
        return this;
    }

    /// <summary>Stops a running request; it completes with the error "Request aborted".</summary>
    public void Abort()
    {
        try
        {
            cancel_.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    public void Dispose()
    {
        if (!isDone) Abort();
    }

    private void Run()
    {
        long code = 0;
        string? failure = null;
        byte[]? body = null;
        string? hash = null;
        var aborted = false;
        using var timer = timeout > 0 ? new CancellationTokenSource(TimeSpan.FromSeconds(timeout)) : null;
        using var idle = new CancellationTokenSource();
        if (idleTimeout > 0) idle.CancelAfter(TimeSpan.FromSeconds(idleTimeout));
        using var linked = timer is null
            ? CancellationTokenSource.CreateLinkedTokenSource(cancel_.Token, idle.Token)
            : CancellationTokenSource.CreateLinkedTokenSource(cancel_.Token, timer.Token, idle.Token);
        try
        {
            (code, body, hash, failure) = Receive(linked.Token, idle).GetAwaiter().GetResult();
        }
        catch (OperationCanceledException)
        {
            aborted = cancel_.IsCancellationRequested;
            failure = aborted ? "Request aborted" : "Request timeout";
        }
        catch (Exception e) when (e is HttpRequestException or IOException or UnauthorizedAccessException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            failure = Describe(e);
        }
        if (failure is not null && filePath is not null && removeFileOnFailure) TryDelete(filePath);
        if (code == 0) code = Interlocked.Read(ref worker_code_);
        // Set here, not on the main thread: the result is final before anyone is told of it.
        responseCode = code;
        error = failure;
        bytes = failure is null ? body : null;
        md5 = failure is null ? hash : null;
        try
        {
            finishedOnWorker?.Invoke(this);
        }
        finally
        {
            FinishFromWorker();
        }
    }

    private async Task<(long code, byte[]? body, string? md5, string? failure)> Receive(CancellationToken token, CancellationTokenSource idle)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        using var response = await client_.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        var code = (long)(int)response.StatusCode;
        if (idleTimeout > 0) idle.CancelAfter(TimeSpan.FromSeconds(idleTimeout));
        // Kept at once: a body cut off later still reports the status the server sent.
        Interlocked.Exchange(ref worker_code_, code);
        if (!response.IsSuccessStatusCode)
        {
            var status = $"HTTP/{response.Version} {code} {response.ReasonPhrase}";
            if (response.Headers.Location is { } location) status += " (a redirect to " + location + ", not followed)";
            return (code, null, null, status);
        }
        if (response.Content.Headers.ContentLength is { } length) Interlocked.Exchange(ref content_length_, length);
        if (maxBytes >= 0 && contentLength > maxBytes)
        {
            return (code, null, null, $"the body of {contentLength} bytes is longer than the {maxBytes} allowed");
        }
        using var hash = computeMd5 ? IncrementalHash.CreateHash(HashAlgorithmName.MD5) : null;
        await using var source = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        Stream sink = filePath is null
            // The announced length only sizes the first buffer, and only up to a megabyte: the server chose it.
            ? new MemoryStream(contentLength > 0 ? (int)Math.Min(contentLength, 1 << 20) : 0)
            : OpenFile(filePath);
        await using (sink.ConfigureAwait(false))
        {
            // Two buffers: while one is written and hashed, the next bytes arrive in the other.
            var current = new byte[buffer_size_];
            var next = new byte[buffer_size_];
            var read = await source.ReadAsync(current, token).ConfigureAwait(false);
            while (read > 0)
            {
                if (maxBytes >= 0 && downloadedBytes + read > maxBytes)
                {
                    return (code, null, null, $"the body is longer than the {maxBytes} bytes allowed");
                }
                Interlocked.Add(ref received_, read);
                // Bytes arrived: the quiet period starts again.
                if (idleTimeout > 0) idle.CancelAfter(TimeSpan.FromSeconds(idleTimeout));
                var written = sink.WriteAsync(current.AsMemory(0, read), token);
                var arriving = source.ReadAsync(next, token).AsTask();
                hash?.AppendData(current, 0, read);
                try
                {
                    await written.ConfigureAwait(false);
                }
                catch
                {
                    // The read under way ends with the connection; nobody waits for it.
                    _ = arriving.ContinueWith(static t => t.Exception, TaskScheduler.Default);
                    throw;
                }
                read = await arriving.ConfigureAwait(false);
                (current, next) = (next, current);
            }
            if (sink is FileStream file) file.Flush(flushToDisk);
            var digest = hash is null ? null : Convert.ToHexStringLower(hash.GetHashAndReset());
            return (code, sink is MemoryStream memory ? memory.ToArray() : null, digest, null);
        }
    }

    private static FileStream OpenFile(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        return new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, buffer_size_, useAsync: true);
    }

    // The innermost message says what happened ("Connection refused", "The response ended prematurely").
    private static string Describe(Exception e)
    {
        var inner = e;
        while (inner.InnerException is not null) inner = inner.InnerException;
        return inner == e ? e.Message : e.Message + " (" + inner.Message + ")";
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
