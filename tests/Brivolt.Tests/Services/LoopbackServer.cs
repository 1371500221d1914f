using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Brivolt.Tests.Services;

/// <summary>
/// An HTTP server on 127.0.0.1 for one test: answers every request with the status and body it is given,
/// or never answers at all. Stops with the test.
/// </summary>
sealed class LoopbackServer : IDisposable
{
    readonly HttpListener _listener = new();
    readonly CancellationTokenSource _stop = new();
    readonly Task _loop;
    int _requests;

    public int Status { get; set; } = 200;
    public string Body { get; set; } = "{}";
    /// <summary>Holds every request open until the test ends, as a server that has hung.</summary>
    public bool Silent { get; set; }
    public int Requests => Volatile.Read(ref _requests);

    readonly TaskCompletionSource _released = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Answers wait until <see cref="Release"/>, so a test can set the scene up while the fetch is out.</summary>
    public bool Held { get; set; }
    public void Release() => _released.TrySetResult();
    public string Url { get; }

    public LoopbackServer()
    {
        int port = FreePort();
        Url = $"http://127.0.0.1:{port}/config.json";
        _listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        _listener.Start();
        _loop = Task.Run(Serve);
    }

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
            Interlocked.Increment(ref _requests);
            _ = Task.Run(async () =>
            {
                try
                {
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

    public void Dispose()
    {
        _stop.Cancel();
        try { _listener.Stop(); _listener.Close(); } catch (ObjectDisposedException) { }
        try { _loop.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
    }
}
