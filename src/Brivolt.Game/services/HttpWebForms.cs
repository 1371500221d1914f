using System.Globalization;
using System.Text;
using Brivolt.Engine;

namespace Brivolt.Game.Services;

/// <summary>
/// Web forms over HTTP: each report is one form-encoded field POSTed to the form's "formResponse" address on a
/// worker, so neither a dead nor a slow endpoint ever holds up a frame. Designed levels are kept in an outbox in
/// the data folder until a post of them succeeds, so a level submitted offline reaches the makers later: while the
/// outbox holds any, a timer on the thread pool tries again, waiting twice as long after each failed round.
/// </summary>
public sealed class HttpWebForms : IWebForms, IDisposable
{
    public const string OutboxFolderName = "outbox";
    public const int MaxKept = 200;
    public static readonly FileKind OutboxKind = new("outbox report", 256 * 1024);

    readonly HttpClient _http;
    readonly Func<GameSettings> _settings;
    readonly Func<bool> _online;
    readonly string? _outbox;
    readonly object _gate = new();
    readonly HashSet<string> _sending = new(StringComparer.Ordinal);
    int _pending;
    long _serial;
    readonly Timer _retry;
    TimeSpan _retryDelay;
    bool _retryDue, _disposed;

    /// <summary>The wait before the first retry of a kept report; it doubles after each round that sends nothing.</summary>
    public TimeSpan FirstRetry { get; }
    public TimeSpan LongestRetry { get; }

    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <param name="settings">Where the forms are; read at each post, so a kept report goes where the settings say now.</param>
    /// <param name="online">Whether the internet is reachable; a designed level posted offline waits in the outbox.</param>
    /// <param name="dataDir">The data folder holding the outbox; null keeps no outbox.</param>
    /// <param name="timeout">How long a post may take before it counts as failed; the HTTP client's own when not given.</param>
    /// <param name="firstRetry">The wait before a kept report is tried again (30 s when not given), doubling up to <paramref name="longestRetry"/> (10 min).</param>
    public HttpWebForms(Func<GameSettings> settings, Func<bool> online, string? dataDir, TimeSpan? timeout = null, HttpMessageHandler? handler = null,
        TimeSpan? firstRetry = null, TimeSpan? longestRetry = null)
    {
        _settings = settings;
        _online = online;
        _outbox = string.IsNullOrEmpty(dataDir) ? null : Path.Combine(dataDir, OutboxFolderName);
        _http = handler is null ? new HttpClient() : new HttpClient(handler);
        if (timeout is TimeSpan t) _http.Timeout = t;
        FirstRetry = firstRetry ?? TimeSpan.FromSeconds(30);
        LongestRetry = longestRetry ?? TimeSpan.FromMinutes(10);
        if (LongestRetry < FirstRetry) LongestRetry = FirstRetry;
        _retryDelay = FirstRetry;
        _retry = new Timer(_ => Retry(), null, Timeout.Infinite, Timeout.Infinite);
    }

    /// <summary>Whether a retry of the outbox is waiting on its timer.</summary>
    public bool RetryScheduled { get { lock (_gate) return _retryDue; } }

    /// <summary>The wait the next retry is (or would be) scheduled with.</summary>
    public TimeSpan RetryDelay { get { lock (_gate) return _retryDelay; } }

    /// <summary>Sets the timer for the next round unless one is already due; each round waits twice as long as the last.</summary>
    void ScheduleRetry()
    {
        lock (_gate)
        {
            if (_disposed || _retryDue || _outbox == null) return;
            _retryDue = true;
            _retry.Change(_retryDelay, Timeout.InfiniteTimeSpan);
            var next = _retryDelay + _retryDelay;
            _retryDelay = next > LongestRetry ? LongestRetry : next;
        }
    }

    // On a thread-pool thread: the frame never waits for the folder or the network.
    void Retry()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _retryDue = false;
        }
        try
        {
            if (KeptFiles().Count == 0) { lock (_gate) _retryDelay = FirstRetry; return; }
            if (SafeOnline()) SendKept();
            // Still offline: look again later; a failed post schedules its own next round.
            else ScheduleRetry();
        }
        catch (Exception e) { Log.Warn($"web forms: the outbox retry failed ({e.Message})"); }
    }

    /// <summary>Posts still on their way; tests wait for this to reach 0.</summary>
    public int Pending => Volatile.Read(ref _pending);

    /// <summary>Told on a worker after each post with whether the form took it.</summary>
    public event Action<WebForm, bool>? Completed;

    public void Post(WebForm form, string report)
    {
        report ??= "";
        // The packager left this form out: nothing is kept or sent, and nothing is wrong.
        if (!form.IsSet) { Log.Info($"web form {form.EntryKey}: no address is set; report not sent"); return; }
        string? kept = form.EntryKey == WebForm.DesignedLevelEntry ? Keep(form, report) : null;
        bool online = SafeOnline();
        if (online) Send(form, report, kept);
        else if (kept == null) Log.Info($"web form {form.EntryKey}: offline, report not sent");
        else ScheduleRetry();
        // Other reports bring the kept levels along; a level's own post leaves them, so a failing one is not sent twice at once.
        if (online && kept == null) SendKept();
    }

    /// <summary>Sends what the outbox holds, once the internet is reachable; each kept report is sent by one post at a time.</summary>
    public void SendKept()
    {
        if (_outbox == null) return;
        if (!SafeOnline())
        {
            if (KeptFiles().Count > 0) ScheduleRetry();
            return;
        }
        Interlocked.Increment(ref _pending);
        Task.Run(() =>
        {
            try
            {
                foreach (var (path, form, report) in ReadKept())
                {
                    lock (_gate) if (!_sending.Add(path)) continue;
                    // A post that just finished may have sent and removed it since the folder was listed.
                    if (!DataFiles.IsRegularFile(path)) { lock (_gate) _sending.Remove(path); continue; }
                    Send(form, report, path);
                }
            }
            catch (Exception e) { Log.Warn($"web forms: the outbox could not be read ({e.Message})"); }
            finally { Interlocked.Decrement(ref _pending); }
        });
    }

    bool SafeOnline()
    {
        try { return _online(); }
        catch (Exception) { return false; }
    }

    void Send(WebForm form, string report, string? keptPath)
    {
        // A kept level waits for an address as it waits for the internet.
        if (!form.IsSet) { Log.Info($"web form {form.EntryKey}: no address is set; kept report waits"); return; }
        if (keptPath != null) lock (_gate) _sending.Add(keptPath);
        Interlocked.Increment(ref _pending);
        // Off the frame's thread from the first step: even name lookups and proxy discovery happen on the worker.
        Task.Run(async () =>
        {
            bool ok = false;
            try
            {
                using var body = new FormUrlEncodedContent(new[] { new KeyValuePair<string, string>(form.EntryKey, report) });
                using var response = await _http.PostAsync(form.ResponseUrl, body).ConfigureAwait(false);
                ok = response.IsSuccessStatusCode;
            }
            catch (Exception) { ok = false; }
            try
            {
                if (keptPath != null)
                {
                    if (ok)
                    {
                        var problem = DataFiles.Delete(keptPath);
                        if (problem != null) Log.Warn($"web forms: sent report {keptPath} could not be removed: {problem}");
                    }
                    else Log.Info("web forms: a designed level stays in the outbox until it can be sent");
                    lock (_gate) _sending.Remove(keptPath);
                    if (!ok) ScheduleRetry();
                    // A round that got through starts the waits from the beginning again.
                    else lock (_gate) _retryDelay = FirstRetry;
                }
                Completed?.Invoke(form, ok);
            }
            finally { Interlocked.Decrement(ref _pending); }
        });
    }

    // The entry key on the first line, the report after it; the address comes from the settings when sent.
    string? Keep(WebForm form, string report)
    {
        if (_outbox == null) return null;
        if (KeptFiles().Count >= MaxKept) { Log.Warn($"web forms: the outbox holds {MaxKept} reports; this one is sent without a copy"); return null; }
        string name = string.Create(CultureInfo.InvariantCulture,
            $"level-{DateTime.UtcNow:yyyyMMddHHmmssfff}-{Environment.ProcessId}-{Interlocked.Increment(ref _serial)}.txt");
        string path = Path.Combine(_outbox, name);
        var problem = DataFiles.WriteWhole(path, Encoding.UTF8.GetBytes(form.EntryKey + "\n" + report), overwrite: false);
        if (problem == null) return path;
        Log.Warn($"web forms: the designed level could not be kept in the outbox: {problem}");
        return null;
    }

    List<string> KeptFiles()
    {
        if (_outbox == null || !Directory.Exists(_outbox)) return new();
        try
        {
            return Directory.EnumerateFiles(_outbox, "level-*.txt").Where(DataFiles.IsRegularFile).Order(StringComparer.Ordinal).ToList();
        }
        catch (Exception) { return new(); }
    }

    IEnumerable<(string path, WebForm form, string report)> ReadKept()
    {
        var settings = _settings();
        foreach (var path in KeptFiles())
        {
            var read = DataFiles.Read(path, OutboxKind);
            if (!read.Ok) { Log.Warn($"web forms: outbox report {path} {read.Problem}; left as it is"); continue; }
            string text;
            try { text = StrictUtf8.GetString(read.Bytes); }
            catch (DecoderFallbackException) { Log.Warn($"web forms: outbox report {path} is not UTF-8 text; left as it is"); continue; }
            int nl = text.IndexOf('\n');
            string key = nl < 0 ? text : text[..nl];
            // Only the player-made-level form is ever kept; a file naming anything else is not ours to send.
            if (key != WebForm.DesignedLevelEntry) { Log.Warn($"web forms: outbox report {path} names no known form; left as it is"); continue; }
            yield return (path, WebForm.DesignedLevel(settings), nl < 0 ? "" : text[(nl + 1)..]);
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            _retryDue = false;
        }
        _retry.Dispose();
        _http.Dispose();
    }
}
