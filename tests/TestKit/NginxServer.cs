using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace testkit;

/// <summary>
/// A real nginx, the static web server a studio puts behind its CDN, serving a folder on
/// 127.0.0.1 with a configuration of its own in a temporary folder. Where nginx is not installed
/// the test notes why and passes, unless OSTRUM_REQUIRE_NGINX=1 (as CI sets it) makes that a failure.
/// </summary>
public sealed class NginxServer : IDisposable
{
    public const string RequireVariable = "OSTRUM_REQUIRE_NGINX";

    private readonly TempDir dir_;
    private readonly Process process_;

    private NginxServer(TempDir dir, Process process, int port, string root)
    {
        dir_ = dir;
        process_ = process;
        this.root = root;
        baseUrl = "http://127.0.0.1:" + port.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>"http://127.0.0.1:PORT", no trailing slash.</summary>
    public string baseUrl { get; }

    /// <summary>The folder served.</summary>
    public string root { get; }

    /// <summary>The nginx executable, or null when it is not installed.</summary>
    public static string? FindExecutable()
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(':', StringSplitOptions.RemoveEmptyEntries).Append("/usr/sbin"))
        {
            var candidate = Path.Combine(dir, "nginx");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>Starts nginx on a free loopback port; null (with a note) when nginx is not installed.</summary>
    public static NginxServer? TryStart(string root, Action<string> note)
    {
        var exe = FindExecutable();
        if (exe is null)
        {
            Xunit.Assert.False(Environment.GetEnvironmentVariable(RequireVariable) == "1",
                $"nginx is not installed but {RequireVariable}=1: apt-get install nginx");
            note("skipped: nginx is not installed (apt-get install nginx to include the nginx tests)");
            return null;
        }
        root = Path.GetFullPath(root);
        string? failure = null;
        // Another build on the machine may take the free port first; a few tries find one that stays free.
        for (var attempt = 0; attempt < 5; attempt++)
        {
            var dir = new TempDir();
            var port = FreePort();
            File.WriteAllText(Path.Combine(dir.path, "nginx.conf"), Config(dir.path, root, port));
            var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { "-p", dir.path + "/", "-c", Path.Combine(dir.path, "nginx.conf"), "-e", Path.Combine(dir.path, "error.log") })
                psi.ArgumentList.Add(a);
            var process = Process.Start(psi)!;
            _ = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            if (WaitListening(process, port))
                return new NginxServer(dir, process, port, root);
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit(5000);
            var log = Path.Combine(dir.path, "error.log");
            failure = File.Exists(log) ? File.ReadAllText(log) : "no error log";
            process.Dispose();
            dir.Dispose();
        }
        throw new InvalidOperationException("nginx did not start: " + failure);
    }

    private static string Config(string dir, string root, int port) => $$"""
        worker_processes 1;
        daemon off;
        pid {{dir}}/nginx.pid;
        error_log {{dir}}/error.log warn;
        events { worker_connections 64; }
        http {
            access_log off;
            client_body_temp_path {{dir}}/client_body;
            proxy_temp_path {{dir}}/proxy;
            fastcgi_temp_path {{dir}}/fastcgi;
            uwsgi_temp_path {{dir}}/uwsgi;
            scgi_temp_path {{dir}}/scgi;
            default_type application/octet-stream;
            server {
                listen 127.0.0.1:{{port}};
                root {{root}};
                location = /files.txt { add_header Cache-Control "no-cache"; }
                location = /files.txt.sig { add_header Cache-Control "no-cache"; }
                location / { try_files $uri =404; }
            }
        }
        """;

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    // Ready when the port answers; a server that exits (the port was taken) or stays silent for ten seconds is not.
    private static bool WaitListening(Process process, int port)
    {
        var limit = Stopwatch.StartNew();
        while (limit.Elapsed < TimeSpan.FromSeconds(10))
        {
            if (process.HasExited) return false;
            try
            {
                using var client = new TcpClient();
                client.Connect(IPAddress.Loopback, port);
                return true;
            }
            catch (SocketException)
            {
                Thread.Sleep(50);
            }
        }
        return false;
    }

    public void Dispose()
    {
        try
        {
            if (!process_.HasExited) process_.Kill(entireProcessTree: true);
            process_.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
        }
        process_.Dispose();
        dir_.Dispose();
    }
}
