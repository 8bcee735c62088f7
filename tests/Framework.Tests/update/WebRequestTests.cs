/*
 * Runs web requests against a local server that serves a temporary folder, and checks results,
 * time-outs, aborts and error texts. The constructor writes the files before it starts the server
 * on them. A test may set a fault for one path, sends a request, and then calls Wait, which steps
 * the host until the request is done. Results are read only after that, since completion is
 * delivered during a host step.
 */
using engine;
using testkit;
using Xunit;

namespace tests;

public class WebRequestTests : IDisposable
{
    private readonly TempDir dir_ = new();
    private readonly LogCapture log_ = new();
    private readonly HeadlessHost host_ = new();
    private readonly ContentServer server_;
    private readonly byte[] body_;

    public WebRequestTests()
    {
        // The fixed seed gives the same bytes in every run, so a failed comparison can be
        // repeated.
        body_ = new byte[300_000];
        new Random(7).NextBytes(body_);
        dir_.Write("served/data/blob.bin", body_);
        dir_.Write("served/hello.txt", "hello\n");
        server_ = new ContentServer(Path.Combine(dir_.path, "served"));
    }

    public void Dispose()
    {
        // The server goes first and the folder last, because the server reads its files from that
        // folder.
        server_.Dispose();
        host_.Dispose();
        log_.Dispose();
        dir_.Dispose();
    }

    /// <summary>
    /// Steps frames on the calling thread, since a request cannot complete without them. The short
    /// sleep leaves time for the transfer, and the deadline turns a hung request into a failed test
    /// instead of an endless loop.
    /// </summary>
    private void Wait(WebRequest request)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!request.isDone && DateTime.UtcNow < deadline)
        {
            host_.Step();
            Thread.Sleep(1);
        }
        Assert.True(request.isDone, "the request did not finish within 20 s");
    }

    [Fact]
    public void ToMemoryAndToFileWithChecksumCompleteOnTheMainThreadInALaterFrame()
    {
        // The query string must not become part of the file name, or the server would not find
        // hello.txt.
        var text = WebRequest.Get(server_.baseUrl + "/hello.txt?v=1").Send();
        // Still open right after Send, however fast the server is. That is why the completed
        // handler below can be attached after sending and still be called.
        Assert.False(text.isDone);
        var mainThread = Environment.CurrentManagedThreadId;
        // No managed thread has the id -1, so a handler that never runs fails the comparison
        // below.
        var completedOn = -1;
        text.completed += _ => completedOn = Environment.CurrentManagedThreadId;
        Wait(text);
        Assert.Equal(mainThread, completedOn);
        Assert.True(text.isSuccess);
        Assert.Equal(200, text.responseCode);
        Assert.Equal("hello\n", text.text);

        // Neither out nor nested exists yet, so the download has to create the folders itself.
        var target = Path.Combine(dir_.path, "out", "nested", "blob.bin");
        var file = WebRequest.Download(server_.baseUrl + "/data/blob.bin", target);
        file.computeMd5 = true;
        Wait(file.Send());
        Assert.True(file.isSuccess, file.error);
        Assert.Equal(body_, File.ReadAllBytes(target));
        Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(body_)), file.md5);
        Assert.Equal(body_.Length, file.downloadedBytes);
        Assert.Equal(body_.Length, file.contentLength);
        Assert.Equal(1f, file.downloadProgress);
        log_.AssertClean();
    }

    /// <summary>
    /// For CUT the code is 200 because the response headers arrive before the connection drops. Its
    /// empty expected text matches any error but not null, so some error text is still required.
    /// </summary>
    [Theory]
    [InlineData(EnumServeFault.NOT_FOUND, 404, "HTTP/1.1 404 Not Found")]
    [InlineData(EnumServeFault.SERVER_ERROR, 500, "HTTP/1.1 500 Internal Server Error")]
    // A dropped connection reads as a reset or a premature end, depending on timing; either way it fails.
    [InlineData(EnumServeFault.CUT, 200, "")]
    public void FailuresGiveTheResponseCodeAndErrorTextAndLeaveNoPartialFile(EnumServeFault fault, long code, string error)
    {
        server_.Fail("/data/blob.bin", fault);
        var target = Path.Combine(dir_.path, "out", "blob.bin");
        var request = WebRequest.Download(server_.baseUrl + "/data/blob.bin", target).Send();
        Wait(request);
        Assert.False(request.isSuccess);
        Assert.Equal(code, request.responseCode);
        Assert.True(request.error?.StartsWith(error, StringComparison.Ordinal), request.error);
        Assert.False(File.Exists(target));
        log_.AssertClean();
    }

    [Fact]
    public void AnIdleTimeOutEndsARequestThatStopsMovingButNotOneThatMoves()
    {
        // The server's 5 s delay outlasts the 1 s idle limit, so the request fails before an
        // answer comes.
        server_.slowDelay = TimeSpan.FromSeconds(5);
        server_.Fail("/hello.txt", EnumServeFault.SLOW);
        var stalled = WebRequest.Get(server_.baseUrl + "/hello.txt");
        stalled.idleTimeout = 1;
        Wait(stalled.Send());
        Assert.Equal("Request timeout", stalled.error);

        // Without this the second request would stall like the first.
        server_.ClearFaults();
        var moving = WebRequest.Get(server_.baseUrl + "/hello.txt");
        moving.idleTimeout = 1;
        Wait(moving.Send());
        Assert.True(moving.isSuccess, moving.error);
        log_.AssertClean();
    }

    [Fact]
    public void ATimeOutEndsASlowRequestAndNoServerIsAFailureWithoutCode()
    {
        server_.slowDelay = TimeSpan.FromSeconds(5);
        server_.Fail("/hello.txt", EnumServeFault.SLOW);
        var slow = WebRequest.Get(server_.baseUrl + "/hello.txt");
        slow.timeout = 1;
        Wait(slow.Send());
        Assert.Equal("Request timeout", slow.error);
        // The time-out strikes before any response arrives, so the code stays 0 and there are no
        // bytes.
        Assert.Equal(0, slow.responseCode);
        Assert.Null(slow.bytes);

        // A port nothing listens on: bind one, then free it.
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        // Port 0 lets the system choose a free port. The number has to be read before Stop, while
        // the socket is still bound.
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        var refused = WebRequest.Get($"http://127.0.0.1:{port}/x").Send();
        Wait(refused);
        Assert.Equal(0, refused.responseCode);
        Assert.Contains("Connection refused", refused.error);
        log_.AssertClean();
    }

    [Fact]
    public void AbortEndsARunningRequest()
    {
        // The long delay keeps the request running until Abort is called, and the single step
        // gives it a frame to get going.
        server_.slowDelay = TimeSpan.FromSeconds(10);
        server_.Fail("/hello.txt", EnumServeFault.SLOW);
        var request = WebRequest.Get(server_.baseUrl + "/hello.txt").Send();
        host_.Step();
        request.Abort();
        // An aborted request is also waited for, and ends with its own error text rather than a
        // time-out.
        Wait(request);
        Assert.Equal("Request aborted", request.error);
        log_.AssertClean();
    }
}
