/*
 * Runs the main menu against a real HTTP fetch and checks what its remote switches do to lives,
 * panels, the saved record and the log. A test sets the server's answer, loads the menu, which
 * starts the fetch, and runs frames until the manager reports that it is done. Only a document
 * fetched in that run is applied; a cached or default result is just logged. Where a test has to
 * act between loading and applying, it holds the server's answer and releases it later.
 */
using System.Diagnostics;
using Brivolt.Engine;
using Brivolt.Game.Menus;
using Brivolt.Game.Progress;
using Brivolt.Game.Services;
using Brivolt.Tests.Menus;

namespace Brivolt.Tests.Services;

/// <summary>The menu's remote switches, fetched over HTTP from a server on this machine.</summary>
public sealed class RemoteSwitchTests : IDisposable
{
    /// <summary>
    /// The server must be listening before a menu is loaded, since loading sends the request.
    /// </summary>
    readonly LoopbackServer _server = new();
    readonly Platform.TempFolder _folder = new();

    public void Dispose()
    {
        _server.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Menus built in the same test share this file, which lets a later one find what an earlier
    /// one fetched.
    /// </summary>
    string CachePath => _folder.File(ServiceFiles.RemoteConfigCacheFileName);

    /// <summary>The menu of a player at level 30, its switches fetched from the test's server.</summary>
    MenuFixture Menu(double timeoutSeconds = 15) =>
        new(reachedLevel: 30, frontier: 31, folder: _folder,
            remoteConfig: new HttpRemoteConfigClient(_server.Url, TimeSpan.FromSeconds(timeoutSeconds), CachePath));

    /// <summary>
    /// Looks the manager up on every use, so it follows the scene now loaded; before a scene with a
    /// manager is loaded there is nothing to find.
    /// </summary>
    static RemoteConfigManager Manager => GameObject.FindObjectOfType<RemoteConfigManager>()!;

    /// <summary>Runs frames until the fetch has been taken up; frames keep coming meanwhile.</summary>
    static int UntilFetched(MenuFixture fx)
    {
        var clock = Stopwatch.StartNew();
        int frames = 0;
        // The real-time limit ends the loop if the fetch hangs, and the assertion after it then
        // reports that.
        while (Manager.Fetching && clock.Elapsed < TimeSpan.FromSeconds(30)) { fx.Host.Frame(); frames++; }
        Assert.False(Manager.Fetching, "the fetch never came back");
        fx.Host.Frame();
        // Counts the extra frame above too, so 1 means the fetch was over before the loop began,
        // and 2 or more that frames ran while it was out.
        return frames + 1;
    }

    /// <summary>
    /// Reads the record from disk, not from memory. The leading slash is trimmed to make the name
    /// relative to the folder; null means that no record could be loaded.
    /// </summary>
    static SaveManager? StoredRecord(MenuFixture fx) =>
        SaveFileStore.TryLoad(fx.Folder.File(SaveSystem.PlayerFile.TrimStart('/')), out var r) ? r : null;

    [Fact]
    public void A_remote_document_sets_the_four_switches_shows_them_and_saves()
    {
        _server.Body = """{ "infinity_lives": true, "update_version": true, "level_design": true, "servers_down": true }""";
        using var fx = Menu();
        fx.Load("MainMenu");
        UntilFetched(fx);

        Assert.True(LivesCheck.livesCheckScript!.infinity_lives);
        Assert.True(fx.Buttons.updatePanelBool);
        Assert.True(fx.Buttons.levelDesignBool);
        Assert.True(fx.Buttons.serversDownBool);
        // One more frame lets the panels follow the switches before the screen is checked.
        fx.Host.Frame();
        Assert.True(fx.OnScreen("UpdatePanel"));
        Assert.True(fx.OnScreen("ServersDownPanel"));
        Assert.True(fx.OnScreen("Lives24H"));
        Assert.True(StoredRecord(fx)!.lives_infinity);
        // Contains on a list of lines compares whole lines, so the text, spelling included, must
        // equal what is logged.
        Assert.Contains("[info] Fetched Sample", fx.Folder.LogLines);
        Assert.Contains("[info] New Settigns loaded", fx.Folder.LogLines);

        fx.Click("UpdateLater");
        fx.Host.Frame();
        Assert.False(fx.OnScreen("UpdatePanel"));
    }

    [Fact]
    public void A_document_without_the_level_design_switch_opens_the_mode()
    {
        _server.Body = """{ "update_version": false }""";
        // Has to be set before the menu loads, or the answer could be applied before the test
        // turns the switch on.
        _server.Held = true;
        using var fx = Menu();
        fx.Platform.Online = true;
        fx.Load("MainMenu");
        // Starts from true, so a false after the fetch shows that the missing key was applied as
        // off and not merely ignored.
        fx.Buttons.levelDesignBool = true;
        _server.Release();
        UntilFetched(fx);

        Assert.False(fx.Buttons.levelDesignBool);
        fx.Buttons.LevelDesignClick();
        Assert.True(fx.Closing);
    }

    /// <summary>
    /// The second document does not mention infinite lives at all; a missing switch counts as off,
    /// so both rows end them.
    /// </summary>
    [Theory]
    [InlineData("""{ "infinity_lives": false }""")]
    [InlineData("""{ "servers_down": false }""")]
    public void Infinite_lives_switched_off_remotely_end_and_the_record_says_so(string document)
    {
        _server.Body = document;
        using var fx = Menu();
        // The stored record must exist before loading, because the menu takes its starting state
        // from it.
        SaveFileStore.Save(fx.Folder.File(SaveSystem.PlayerFile.TrimStart('/')), new SaveManager { lives_infinity = true, isBallsActive = true });
        _server.Held = true;
        fx.Load("MainMenu");
        // The answer is still held here, so this true comes from the record; it proves that the
        // later false is the document's doing.
        Assert.True(LivesCheck.livesCheckScript!.infinity_lives);
        _server.Release();

        UntilFetched(fx);

        Assert.False(LivesCheck.livesCheckScript!.infinity_lives);
        Assert.False(StoredRecord(fx)!.lives_infinity);
        fx.Host.Frame();
        Assert.False(fx.OnScreen("Lives24H"));
    }

    [Theory]
    [InlineData(ConfigOrigin.Cached, "[info] Using seetings from a previous session")]
    [InlineData(ConfigOrigin.Default, "[info] Applying default settings")]
    public void A_cached_or_default_result_applies_nothing(ConfigOrigin origin, string line)
    {
        // Every switch is on in the result, so anything applied by mistake would show up in the
        // assertions.
        var all = RemoteConfigDocument.Keys.ToDictionary(k => k, _ => true);
        using var fx = new MenuFixture(reachedLevel: 30, frontier: 31, remoteConfig: new FixedRemoteConfig(new ConfigResponse(origin, all)));
        fx.Load("MainMenu");
        fx.Host.Frame();

        Assert.Contains(line, fx.Folder.LogLines);
        Assert.False(LivesCheck.livesCheckScript!.infinity_lives);
        Assert.False(fx.Buttons.updatePanelBool || fx.Buttons.levelDesignBool || fx.Buttons.serversDownBool);
        Assert.DoesNotContain("[info] New Settigns loaded", fx.Folder.LogLines);
    }

    /// <summary>
    /// In the second row the valid update_version must not be applied either, as one bad value
    /// rejects the whole document. The last row's status and body are never sent, because the
    /// silent server does not answer.
    /// </summary>
    [Theory]
    [InlineData(200, "garbage", false)]
    [InlineData(200, """{ "infinity_lives": "yes", "update_version": true }""", false)]
    [InlineData(500, """{ "infinity_lives": true }""", false)]
    [InlineData(200, "", true)]
    public void Garbage_an_error_or_a_silent_server_change_nothing_and_stall_no_frame(int status, string body, bool silent)
    {
        _server.Status = status;
        _server.Body = body;
        _server.Silent = silent;
        // Long enough that a loaded machine is still waiting on the silent server once the menu is built.
        using var fx = Menu(timeoutSeconds: silent ? 4 : 15);
        fx.Load("MainMenu");
        float started = Time.Elapsed;

        int frames = UntilFetched(fx);

        // Checked for the silent server alone: a quick answer may be in before the first frame,
        // which gives 1.
        Assert.True(frames > 1 || !silent, "the frames waited for the server");
        Assert.True(Time.Elapsed > started);
        Assert.False(LivesCheck.livesCheckScript!.infinity_lives);
        Assert.False(fx.Buttons.updatePanelBool || fx.Buttons.levelDesignBool || fx.Buttons.serversDownBool);
        // Exactly one warning is expected, so a failure logged twice fails here too.
        Assert.Single(fx.Folder.LogLines, l => l.StartsWith("[warn]") && l.Contains("remote config"));
        Assert.Contains("[info] Applying default settings", fx.Folder.LogLines);
        // One fetch, never retried; a loaded machine may give up on a silent server before the request lands.
        Assert.InRange(_server.Requests.Count, silent ? 0 : 1, 1);
    }

    [Fact]
    public void After_a_good_fetch_a_failing_one_reports_the_kept_document_as_cached_and_applies_nothing()
    {
        _server.Body = """{ "update_version": true }""";
        // The first menu is disposed before the second is built, so its switch cannot leak over;
        // what remains is the cache file in the shared folder.
        using (var first = Menu())
        {
            first.Load("MainMenu");
            UntilFetched(first);
            Assert.True(first.Buttons.updatePanelBool);
        }

        _server.Status = 500;
        using var fx = Menu();
        fx.Load("MainMenu");
        UntilFetched(fx);

        // The cached document has update_version on, yet the switch stays off, since a cached
        // result is only reported.
        Assert.False(fx.Buttons.updatePanelBool);
        Assert.Contains("[info] Using seetings from a previous session", fx.Folder.LogLines);
    }
}
