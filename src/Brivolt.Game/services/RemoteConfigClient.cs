using System.Net.Http;
using System.Text;
using System.Text.Json;

namespace Brivolt.Game.Services;

/// <summary>Where a remote-configuration result came from.</summary>
public enum ConfigOrigin
{
    /// <summary>Nothing fetched yet: the game's own defaults.</summary>
    Default,
    /// <summary>Values kept from an earlier run.</summary>
    Cached,
    /// <summary>Values fetched from the server now.</summary>
    Remote,
}

/// <summary>One completed fetch: its origin, the switches it holds, and why the server's answer was not used.</summary>
public sealed class ConfigResponse
{
    public ConfigOrigin Origin { get; }
    public IReadOnlyDictionary<string, bool> Values { get; }
    /// <summary>A line for the log when the fetch failed; null when it did not.</summary>
    public string? Failure { get; }

    public ConfigResponse(ConfigOrigin origin, IReadOnlyDictionary<string, bool>? values = null, string? failure = null)
    {
        Origin = origin;
        Values = values ?? new Dictionary<string, bool>();
        Failure = failure;
    }

    /// <summary>A switch by key; a key the document lacks yields <paramref name="fallback"/>.</summary>
    public bool GetBool(string key, bool fallback = false) => Values.TryGetValue(key, out var v) ? v : fallback;
}

/// <summary>Fetches the remote switches. The task completes off the frame thread; the game reads it on its own.</summary>
public interface IRemoteConfigClient
{
    Task<ConfigResponse> FetchConfigsAsync();
}

/// <summary>A client that always answers the same (default when not told otherwise), for headless runs and tests.</summary>
public sealed class FixedRemoteConfig : IRemoteConfigClient
{
    public ConfigResponse Response { get; set; }
    public int Fetches { get; private set; }

    public FixedRemoteConfig(ConfigResponse? response = null) { Response = response ?? new ConfigResponse(ConfigOrigin.Default); }

    public Task<ConfigResponse> FetchConfigsAsync()
    {
        Fetches++;
        return Task.FromResult(Response);
    }
}

/// <summary>The remote switch document: a JSON object whose known keys hold true or false.</summary>
public static class RemoteConfigDocument
{
    public const string InfinityLives = "infinity_lives", UpdateVersion = "update_version", LevelDesign = "level_design", ServersDown = "servers_down";
    public static readonly IReadOnlyList<string> Keys = new[] { InfinityLives, UpdateVersion, LevelDesign, ServersDown };
    public const int MaxBytes = 64 * 1024;

    /// <summary>The switches of a document, or null with the reason when it is not one.</summary>
    public static IReadOnlyDictionary<string, bool>? TryParse(string text, out string error)
    {
        error = "";
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 16 }); }
        catch (JsonException e) { error = "not JSON: " + e.Message; return null; }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { error = $"a JSON {doc.RootElement.ValueKind}, not an object"; return null; }
            var values = new Dictionary<string, bool>();
            foreach (var key in Keys)
            {
                if (!doc.RootElement.TryGetProperty(key, out var v)) continue;
                if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) { error = $"\"{key}\" is a {v.ValueKind}, not true or false"; return null; }
                values[key] = v.GetBoolean();
            }
            return values;
        }
    }
}

/// <summary>
/// Fetches the switch document over HTTP with a timeout, on the thread pool. A good document is kept in the
/// data folder, so a later run that cannot fetch knows its result is a cached one.
/// </summary>
public sealed class HttpRemoteConfigClient : IRemoteConfigClient, IDisposable
{
    readonly Uri? _url;
    readonly bool _noAddress;
    readonly TimeSpan _timeout;
    readonly string? _cachePath;
    readonly HttpClient _http;

    public HttpRemoteConfigClient(string url, TimeSpan timeout, string? cachePath, HttpMessageHandler? handler = null)
    {
        _noAddress = !GameSettings.Has(url);
        _url = Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps) ? u : null;
        _timeout = timeout;
        _cachePath = cachePath;
        // The per-request timeout below rules; the client's own would only add a second, longer one.
        _http = handler is null ? new HttpClient() : new HttpClient(handler);
        _http.Timeout = Timeout.InfiniteTimeSpan;
    }

    public static HttpRemoteConfigClient FromSettings(GameSettings s, string? dataDir) =>
        new(s.RemoteConfigUrl, TimeSpan.FromSeconds(s.RemoteConfigTimeoutSeconds),
            string.IsNullOrEmpty(dataDir) ? null : Path.Combine(dataDir, ServiceFiles.RemoteConfigCacheFileName));

    public Task<ConfigResponse> FetchConfigsAsync() => Task.Run(FetchAsync);

    async Task<ConfigResponse> FetchAsync()
    {
        // Left out on purpose: the built-in switches apply and nothing is wrong.
        if (_noAddress) { Brivolt.Engine.Log.Info("remote config: no address is set; nothing fetched"); return new ConfigResponse(ConfigOrigin.Default); }
        if (_url is null) return Fallback("the remote configuration address is not a web link");
        using var cts = new CancellationTokenSource(_timeout);
        string text;
        try
        {
            using var response = await _http.GetAsync(_url, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                return Fallback($"the server answered {(int)response.StatusCode} {response.ReasonPhrase}");
            text = await ReadBoundedAsync(response.Content, cts.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) { return Fallback($"no answer within {_timeout.TotalSeconds:0.##} s"); }
        catch (InvalidDataException e) { return Fallback(e.Message); }
        catch (Exception e) when (e is HttpRequestException or IOException or DecoderFallbackException)
        {
            return Fallback($"{e.GetType().Name}: {e.Message}");
        }

        var values = RemoteConfigDocument.TryParse(text, out var error);
        if (values is null) return Fallback("the document is unusable: " + error);
        if (_cachePath is not null) ServiceFiles.Write(_cachePath, text);
        return new ConfigResponse(ConfigOrigin.Remote, values);
    }

    static async Task<string> ReadBoundedAsync(HttpContent content, CancellationToken ct)
    {
        await using var stream = await content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        var buffer = new byte[RemoteConfigDocument.MaxBytes + 1];
        int total = 0, n;
        while (total < buffer.Length && (n = await stream.ReadAsync(buffer.AsMemory(total), ct).ConfigureAwait(false)) > 0) total += n;
        if (total > RemoteConfigDocument.MaxBytes) throw new InvalidDataException($"the document is larger than {RemoteConfigDocument.MaxBytes} bytes");
        return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(buffer, 0, total);
    }

    // A failed fetch falls back on what an earlier run kept; without that, on the defaults.
    ConfigResponse Fallback(string why)
    {
        var failure = "remote config: fetch failed (" + why + "); nothing applied";
        if (_cachePath is not null && ServiceFiles.TryRead(_cachePath, out var text, out _) == ServiceFiles.ReadResult.Read
            && RemoteConfigDocument.TryParse(text, out _) is { } cached)
            return new ConfigResponse(ConfigOrigin.Cached, cached, failure);
        return new ConfigResponse(ConfigOrigin.Default, null, failure);
    }

    public void Dispose() => _http.Dispose();
}
