using Brivolt.Engine;

namespace Brivolt.Game.Services;

/// <summary>
/// Everything the game reaches outside itself, handed in with the runtime: settings, the platform, web forms,
/// remote configuration, the game-services account and the ad network. Tests pass fakes; nothing is patched.
/// </summary>
public sealed class HostServices
{
    public GameSettings Settings { get; init; } = new();
    public IPlatform Platform { get; init; } = new HeadlessPlatform();
    public IWebForms WebForms { get; init; } = new LoggingWebForms();
    public IRemoteConfigClient RemoteConfig { get; init; } = new FixedRemoteConfig();
    public IGameServicesAccount Account { get; init; } = new SignedOutAccount();
    public IAdNetwork Ads { get; init; } = new ScriptedAdNetwork();
    /// <summary>The folder the game runs from, with the pages shipped beside it.</summary>
    public string GameFolder { get; init; } = AppContext.BaseDirectory;

    /// <summary>The services of a runtime; one that was given none gets the headless set.</summary>
    public static HostServices Of(Runtime runtime)
    {
        var s = runtime.Services.Get<HostServices>();
        if (s is null)
        {
            s = new HostServices();
            runtime.Services.Set(s);
        }
        return s;
    }
}

/// <summary>The running game's services, read the way behaviour code expects.</summary>
public static class Host
{
    static HostServices S => HostServices.Of(Runtime.Current);
    public static GameSettings Settings => S.Settings;
    public static IPlatform Platform => S.Platform;
    public static IWebForms WebForms => S.WebForms;
    public static IRemoteConfigClient RemoteConfig => S.RemoteConfig;
    public static IGameServicesAccount Account => S.Account;
    public static IAdNetwork Ads => S.Ads;
    public static string GameFolder => S.GameFolder;
}
