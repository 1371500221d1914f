using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Brivolt.Tests.Services;

/// <summary>
/// An HTTP server on 127.0.0.1 for one test: keeps every request's method, path, media type and body, and answers
/// with the status and body it is given, holds answers until released, or never answers, as a hung server would.
/// Stops with the test.
/// </summary>
sealed class LoopbackServer : IDisposable
{
    public sealed record Request(string Method, string Path, string? ContentType, string Body);

    readonly HttpListener _listener = new();
    readonly CancellationTokenSource _stop = new();
    readonly Task _loop;
    readonly TaskCompletionSource _released = new(TaskCreationOptions.RunContinuationsAsynchronously);
    readonly string _root;

    public ConcurrentQueue<Request> Requests { get; } = new();
    public int Status { get; set; } = 200;
    public string Body { get; set; } = "{}";
    /// <summary>Holds every request open until the test ends, as a server that has hung.</summary>
    public bool Silent { get; set; }
    /// <summary>Answers wait until <see cref="Release"/>, so a test can set the scene up while the fetch is out.</summary>
    public bool Held { get; set; }
    public void Release() => _released.TrySetResult();

    /// <summary>A configuration file's address on this server.</summary>
    public string Url => _root + "config.json";
    /// <summary>A web form's base address on this server, ending in "/".</summary>
    public string BaseUrl => _root + "form/";

    public LoopbackServer() : this(FreePort()) { }

    /// <summary>A server on a port chosen before, so a client can be pointed at it before it comes up.</summary>
    public LoopbackServer(int port)
    {
        _root = $"http://127.0.0.1:{port}/";
        _listener.Prefixes.Add(_root);
        _listener.Start();
        _loop = Task.Run(Serve);
    }

    /// <summary>A loopback address where nothing listens.</summary>
    public static string DeadUrl() => $"http://127.0.0.1:{FreePort()}/form/";

    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            _ = Task.Run(async () =>
            {
                try
                {
                    using var reader = new StreamReader(ctx.Request.InputStream, Encoding.UTF8);
                    string body = await reader.ReadToEndAsync();
                    Requests.Enqueue(new Request(ctx.Request.HttpMethod, ctx.Request.Url!.AbsolutePath, ctx.Request.ContentType, body));
                    if (Silent) await Task.Delay(Timeout.Infinite, _stop.Token);
                    if (Held) await _released.Task.WaitAsync(_stop.Token);
                    var bytes = Encoding.UTF8.GetBytes(Body);
                    ctx.Response.StatusCode = Status;
                    ctx.Response.ContentType = "application/json";
                    ctx.Response.ContentLength64 = bytes.Length;
                    await ctx.Response.OutputStream.WriteAsync(bytes);
                    ctx.Response.Close();
                }
                catch (Exception) { /* the test is over */ }
            });
        }
    }

    /// <summary>Waits (in real time, the requests run on workers) until <paramref name="count"/> requests came in.</summary>
    public bool WaitFor(int count, double seconds = 20)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (Requests.Count < count && DateTime.UtcNow < until) Thread.Sleep(10);
        return Requests.Count >= count;
    }

    public void Dispose()
    {
        _stop.Cancel();
        // Close alone: a Close after Stop looks the port up again and can bind it, failing when another test holds it now.
        try { _listener.Close(); } catch (Exception e) when (e is ObjectDisposedException or HttpListenerException) { }
        try { _loop.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
    }
}
