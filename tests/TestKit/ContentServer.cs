using System.Collections.Concurrent;
using engine;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace testkit;

/// <summary>
/// A real HTTP server (Kestrel) on 127.0.0.1 with a free port, serving the files of a folder by
/// their relative paths (the query is ignored). Faults can be switched on per file or for every
/// file, so tests see the failures a real content server produces.
/// </summary>
public sealed class ContentServer : IDisposable
{
    private readonly WebApplication app_;
    private readonly ConcurrentDictionary<string, EnumServeFault> faults_ = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<string> requests_ = new();

    public ContentServer(string root)
    {
        this.root = Path.GetFullPath(root);
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        app_ = builder.Build();
        app_.Run(Serve);
        app_.StartAsync().GetAwaiter().GetResult();
        var address = app_.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        baseUrl = address.TrimEnd('/');
    }

    /// <summary>The folder served.</summary>
    public string root { get; }

    /// <summary>"http://127.0.0.1:PORT", no trailing slash.</summary>
    public string baseUrl { get; }

    /// <summary>The fault for files with no fault of their own.</summary>
    public EnumServeFault defaultFault = EnumServeFault.NONE;

    public TimeSpan slowDelay = TimeSpan.FromSeconds(5);

    /// <summary>Where REDIRECT sends a request: this followed by the path ("http://127.0.0.1:PORT").</summary>
    public string redirectBase = "";

    /// <summary>Bytes of the ENDLESS bodies sent so far.</summary>
    public long endlessBytesSent => Interlocked.Read(ref endless_sent_);

    private long endless_sent_;

    /// <summary>Paths requested so far ("/a/b.ab"), in order.</summary>
    public IReadOnlyList<string> requests => requests_.ToArray();

    /// <summary>Sets the fault of one file, by its path as requested ("/files.txt"); NONE clears it.</summary>
    public void Fail(string path, EnumServeFault fault)
    {
        if (fault == EnumServeFault.NONE) faults_.TryRemove(path, out _);
        else faults_[path] = fault;
    }

    public void ClearFaults()
    {
        faults_.Clear();
        defaultFault = EnumServeFault.NONE;
    }

    public void ClearRequests() => requests_.Clear();

    private async Task Serve(HttpContext context)
    {
        var path = context.Request.Path.Value ?? "/";
        requests_.Enqueue(path);
        var fault = faults_.TryGetValue(path, out var f) ? f : defaultFault;
        if (fault == EnumServeFault.SLOW) await Task.Delay(slowDelay, context.RequestAborted).ConfigureAwait(false);
        if (fault == EnumServeFault.REDIRECT)
        {
            context.Response.StatusCode = StatusCodes.Status302Found;
            context.Response.Headers.Location = redirectBase + path;
            return;
        }
        if (fault == EnumServeFault.ENDLESS)
        {
            await SendEndless(context).ConfigureAwait(false);
            return;
        }
        if (fault == EnumServeFault.NOT_FOUND || !SafePath.TryJoin(root, path.TrimStart('/'), out var file) || !File.Exists(file))
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        if (fault == EnumServeFault.SERVER_ERROR)
        {
            context.Response.StatusCode = StatusCodes.Status500InternalServerError;
            return;
        }
        var bytes = await File.ReadAllBytesAsync(file, context.RequestAborted).ConfigureAwait(false);
        var half = bytes.Length / 2;
        switch (fault)
        {
            case EnumServeFault.CUT:
                context.Response.ContentLength = bytes.Length;
                await context.Response.Body.WriteAsync(bytes.AsMemory(0, half)).ConfigureAwait(false);
                await context.Response.Body.FlushAsync().ConfigureAwait(false);
                context.Abort();
                return;
            case EnumServeFault.TRUNCATED:
                bytes = bytes[..half];
                break;
            case EnumServeFault.WRONG_BYTES:
                for (var i = 0; i < bytes.Length; i += 97) bytes[i] ^= 0x5A;
                break;
            case EnumServeFault.LONGER:
                Array.Resize(ref bytes, bytes.Length + (1 << 20));
                break;
        }
        context.Response.ContentLength = bytes.Length;
        context.Response.ContentType = "application/octet-stream";
        await context.Response.Body.WriteAsync(bytes).ConfigureAwait(false);
    }

    private async Task SendEndless(HttpContext context)
    {
        context.Response.ContentType = "application/octet-stream";
        using var cap = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted);
        cap.CancelAfter(TimeSpan.FromSeconds(30));
        var chunk = new byte[1 << 16];
        try
        {
            for (long sent = 0; sent < 256L << 20; sent += chunk.Length)
            {
                await context.Response.Body.WriteAsync(chunk, cap.Token).ConfigureAwait(false);
                Interlocked.Add(ref endless_sent_, chunk.Length);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException)
        {
            // The client went away, as it should.
        }
    }

    public void Dispose()
    {
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(2));
        app_.StopAsync(stop.Token).GetAwaiter().GetResult();
        ((IDisposable)app_).Dispose();
    }
}
