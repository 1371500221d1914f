/*
 * Exercises the HTTP client that fetches a small JSON document of boolean switches. Each test sets
 * the answer of a loopback server, runs one or more fetches to their end and looks at the origin,
 * the failure text and the cache file. A good document gives a remote result and is written to the
 * cache; a failed fetch gives the cached document if there is one, else an empty default result.
 * Failures come back inside the response, not as exceptions.
 */
using Brivolt.Game.Services;
using Brivolt.Tests.Platform;

namespace Brivolt.Tests.Services;

public sealed class RemoteConfigClientTests : IDisposable
{
    /// <summary>
    /// Both fields are created anew for every test case, so no cache file or request count carries
    /// over.
    /// </summary>
    readonly TempFolder _dir = new();
    readonly LoopbackServer _server = new();

    public void Dispose()
    {
        _server.Dispose();
        _dir.Dispose();
    }

    string CachePath => _dir.File(ServiceFiles.RemoteConfigCacheFileName);

    // Generous: a loaded machine running tests side by side may be slow to answer even on loopback.
    HttpRemoteConfigClient Client(double timeoutSeconds = 15) => new(_server.Url, TimeSpan.FromSeconds(timeoutSeconds), CachePath);

    static ConfigResponse Fetch(HttpRemoteConfigClient c)
    {
        var task = c.FetchConfigsAsync();
        // The limit is above the client's own 15 seconds, so the client's timeout ends a slow
        // fetch before this one does. Wait would also rethrow an exception from the fetch, failing
        // the test.
        Assert.True(task.Wait(TimeSpan.FromSeconds(30)), "the fetch never completed");
        return task.Result;
    }

    [Fact]
    public void A_good_document_is_a_remote_result_and_is_kept_for_later_runs()
    {
        // "other" is not a switch and holds an array, which must not spoil the document.
        _server.Body = """{ "infinity_lives": true, "update_version": false, "servers_down": true, "other": [1, 2] }""";
        using var client = Client();

        var r = Fetch(client);

        Assert.Equal(ConfigOrigin.Remote, r.Origin);
        Assert.Null(r.Failure);
        Assert.True(r.GetBool("infinity_lives"));
        // The fallback is the opposite of the stored value, so the result proves that a present
        // key wins over it.
        Assert.False(r.GetBool("update_version", fallback: true));
        Assert.True(r.GetBool("servers_down"));
        Assert.False(r.GetBool("level_design"));
        Assert.True(r.GetBool("level_design", fallback: true));
        // The cache holds the received text as it came, unknown keys included.
        Assert.Equal(_server.Body, File.ReadAllText(CachePath));
    }

    /// <summary>
    /// A known switch with a value that is not a boolean rejects the whole document, and the
    /// failure names the key.
    /// </summary>
    [Theory]
    [InlineData(500, "{}", "500")]
    [InlineData(404, "{}", "404")]
    [InlineData(200, "garbage", "not JSON")]
    [InlineData(200, "[true]", "not an object")]
    [InlineData(200, """{ "infinity_lives": "yes" }""", "\"infinity_lives\"")]
    [InlineData(200, """{ "level_design": 1 }""", "\"level_design\"")]
    public void A_failed_fetch_falls_back_on_the_kept_document_or_the_defaults(int status, string body, string why)
    {
        _server.Status = status;
        _server.Body = body;
        using var client = Client();

        var first = Fetch(client);
        Assert.Equal(ConfigOrigin.Default, first.Origin);
        Assert.Empty(first.Values);
        Assert.Contains(why, first.Failure);
        // A rejected answer must not be cached, or the second fetch would find it there.
        Assert.False(File.Exists(CachePath));

        File.WriteAllText(CachePath, """{ "infinity_lives": true }""");
        var second = Fetch(client);
        Assert.Equal(ConfigOrigin.Cached, second.Origin);
        Assert.True(second.GetBool("infinity_lives"));
        Assert.Contains(why, second.Failure);
        // The failed fetch reads the kept document but leaves it as it was.
        Assert.Equal("""{ "infinity_lives": true }""", File.ReadAllText(CachePath));
    }

    [Fact]
    public void A_server_that_never_answers_is_given_up_after_the_timeout()
    {
        _server.Silent = true;
        using var client = Client(timeoutSeconds: 1.5);

        var r = Fetch(client);

        Assert.Equal(ConfigOrigin.Default, r.Origin);
        // The message shows the configured limit, so it changes with the timeout passed above.
        Assert.Contains("no answer within 1.5 s", r.Failure);
        // A loaded machine may give up before the request even lands; it is never sent twice.
        Assert.InRange(_server.Requests.Count, 0, 1);
    }

    /// <summary>
    /// A blank address means that no fetch is wanted and carries no failure; text that is no link,
    /// or a scheme other than the web's, does.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("  ", false)]
    [InlineData("not a link", true)]
    [InlineData("file:///etc/passwd", true)]
    public void Without_a_web_address_nothing_is_fetched_and_only_a_bad_one_is_a_failure(string url, bool failure)
    {
        using var client = new HttpRemoteConfigClient(url, TimeSpan.FromSeconds(1), CachePath);

        var r = Fetch(client);

        Assert.Equal(ConfigOrigin.Default, r.Origin);
        Assert.Equal(failure, r.Failure != null);
        Assert.Empty(_server.Requests);
    }

    [Fact]
    public void An_oversized_document_is_refused()
    {
        // The wrapper around the letters adds 8 bytes, so the body is MaxBytes + 8 long. It is
        // valid JSON, which leaves its size as the reason for refusal.
        _server.Body = "{\"x\":\"" + new string('a', RemoteConfigDocument.MaxBytes) + "\"}";
        using var client = Client();

        var r = Fetch(client);

        Assert.Equal(ConfigOrigin.Default, r.Origin);
        Assert.Contains("larger than", r.Failure);
    }
}
