using Brivolt.Engine;
using Brivolt.Game.Menus;
using Brivolt.Game.Progress;

namespace Brivolt.Game.Services;

/// <summary>
/// Fetches the remote switches when its object is created and, when fresh values come from the server,
/// writes them into the singletons that use them and saves the progress record. The fetch runs off the
/// frame thread; its result is taken up by a frame once it has arrived.
/// </summary>
public class RemoteConfigManager : Behaviour
{
    Task<ConfigResponse>? _fetch;

    public override void Awake() => FetchRemoteConfiguration();

    void FetchRemoteConfiguration()
    {
        try { _fetch = Host.RemoteConfig.FetchConfigsAsync(); }
        catch (Exception e) { Log.Warn($"remote config: the fetch could not start ({e.Message}); nothing applied"); }
        Log.Info("Fetched Sample");
    }

    /// <summary>Whether a fetch is still on its way.</summary>
    public bool Fetching => _fetch is { IsCompleted: false };

    public override void Update()
    {
        if (_fetch is not { IsCompleted: true } done) return;
        _fetch = null;
        ApplyRemoteSettings(done.IsCompletedSuccessfully
            ? done.Result
            : new ConfigResponse(ConfigOrigin.Default, null, $"remote config: fetch failed ({done.Exception?.GetBaseException().Message}); nothing applied"));
    }

    public void ApplyRemoteSettings(ConfigResponse response)
    {
        if (response.Failure != null) Log.Warn(response.Failure);
        switch (response.Origin)
        {
            case ConfigOrigin.Default:
                Log.Info("Applying default settings");
                break;
            case ConfigOrigin.Cached:
                Log.Info("Using seetings from a previous session");
                break;
            case ConfigOrigin.Remote:
                Log.Info("New Settigns loaded");
                SetLivesSettings(response);
                SetUpdateSettings(response);
                SetLevelDesignSettings(response);
                SetServerDownSettings(response);
                SaveSystem.Instance?.Save();
                SaveSystem.Instance?.SaveLevels();
                break;
        }
    }

    static void SetLivesSettings(ConfigResponse r)
    {
        if (LivesCheck.livesCheckScript is { } lives) lives.infinity_lives = r.GetBool(RemoteConfigDocument.InfinityLives);
    }

    static void SetUpdateSettings(ConfigResponse r)
    {
        if (Buttons.buttonScript is { } b) b.updatePanelBool = r.GetBool(RemoteConfigDocument.UpdateVersion);
    }

    static void SetLevelDesignSettings(ConfigResponse r)
    {
        if (Buttons.buttonScript is { } b) b.levelDesignBool = r.GetBool(RemoteConfigDocument.LevelDesign);
    }

    static void SetServerDownSettings(ConfigResponse r)
    {
        if (Buttons.buttonScript is { } b) b.serversDownBool = r.GetBool(RemoteConfigDocument.ServersDown);
    }
}

/// <summary>The badge that advertises infinite lives granted by the makers: shown exactly while they are on.</summary>
public class RemoteUpdates : Behaviour
{
    public GameObject? lives24H;

    public override void Update()
    {
        bool on = LivesCheck.livesCheckScript is { infinity_lives: true };
        if (lives24H.IsAlive() && lives24H!.ActiveSelf != on) lives24H.SetActive(on);
    }
}
