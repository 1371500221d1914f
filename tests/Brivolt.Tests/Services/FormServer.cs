using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Brivolt.Tests.Services;

/// <summary>
/// A web form on 127.0.0.1 for one test: keeps every request's method, path, media type and body, and answers
/// with the status it is given, or holds every request open as a hung server would. Stops with the test.
/// </summary>
sealed class FormServer : IDisposable
{
    public sealed record Request(string Method, string Path, string? ContentType, string Body);

    readonly HttpListener _listener = new();
    readonly CancellationTokenSource _stop = new();
    readonly Task _loop;

    public ConcurrentQueue<Request> Requests { get; } = new();
    public int Status { get; set; } = 200;
    public bool Silent { get; set; }
    /// <summary>The form's base address, ending in "/".</summary>
    public string BaseUrl { get; }

    public FormServer()
    {
        int port = FreePort();
        BaseUrl = $"http://127.0.0.1:{port}/form/";
        _listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        _listener.Start();
        _loop = Task.Run(Serve);
    }

    /// <summary>A loopback address where nothing listens.</summary>
    public static string DeadUrl() => $"http://127.0.0.1:{FreePort()}/form/";

    static int FreePort()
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
                    ctx.Response.StatusCode = Status;
                    ctx.Response.Close();
                }
                catch (Exception) { /* the test is over */ }
            });
        }
    }

    /// <summary>Waits (in real time, the posts run on workers) until <paramref name="count"/> requests came in.</summary>
    public bool WaitFor(int count, double seconds = 20)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (Requests.Count < count && DateTime.UtcNow < until) Thread.Sleep(10);
        return Requests.Count >= count;
    }

    public void Dispose()
    {
        _stop.Cancel();
        try { _listener.Stop(); _listener.Close(); } catch (ObjectDisposedException) { }
        try { _loop.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
    }
}
