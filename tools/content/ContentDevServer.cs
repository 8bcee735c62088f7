/*
 * Runs a small web server that hands out the files of one folder on the loopback address. Start
 * checks its input, sets up optional request logging ahead of static file serving, and returns
 * only once the server is listening, so the base address can be used at once. The caller owns the
 * returned object and must dispose it to stop listening.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Logging;

namespace contenttool;

/// <summary>
/// Serves a content root over HTTP for development, on 127.0.0.1 only: nobody else on the network
/// can reach it. Every file is served as bytes; the updater's "?v=" suffix is ignored.
/// </summary>
public sealed class ContentDevServer : IDisposable
{
    private readonly WebApplication app_;

    private ContentDevServer(WebApplication app, string root, string baseUrl)
    {
        app_ = app;
        this.root = root;
        this.baseUrl = baseUrl;
    }

    public string root { get; }

    /// <summary>"http://127.0.0.1:PORT", no trailing slash.</summary>
    public string baseUrl { get; }

    /// <summary>Starts serving <paramref name="dir"/>; port 0 picks a free one.</summary>
    public static ContentDevServer Start(string dir, int port, TextWriter? requestLog = null)
    {
        var root = Path.GetFullPath(dir);
        if (!Directory.Exists(root)) throw new ContentBuildException($"content root '{dir}' not found");
        if (port is < 0 or > 65535) throw new ContentBuildException($"--port {port} is not a port number");
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls($"http://127.0.0.1:{port}");
        var app = builder.Build();
        if (requestLog is not null)
        {
            // Registered before the static files so that it wraps them: the status code is read
            // after the rest of the pipeline has run. Requests run concurrently, hence the lock
            // around the shared writer. Path leaves out the query string.
            app.Use(async (context, next) =>
            {
                await next(context).ConfigureAwait(false);
                lock (requestLog) requestLog.WriteLine($"{context.Response.StatusCode} {context.Request.Path}");
            });
        }
        // Files without a known extension, such as the manifest StreamingAssets, would get a 404
        // by default; here they are sent as plain bytes.
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = new PhysicalFileProvider(root),
            ServeUnknownFileTypes = true,
            DefaultContentType = "application/octet-stream",
        });
        try
        {
            app.StartAsync().GetAwaiter().GetResult();
        }
        catch (IOException e)
        {
            throw new ContentBuildException($"cannot listen on 127.0.0.1:{port}: {e.Message}", e);
        }
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new ContentDevServer(app, root, address.TrimEnd('/'));
    }

    public void Dispose()
    {
        // Open requests get up to two seconds to finish, so a stalled client cannot hold up
        // disposal indefinitely.
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(2));
        app_.StopAsync(stop.Token).GetAwaiter().GetResult();
        ((IDisposable)app_).Dispose();
    }
}
