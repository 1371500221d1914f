/*
 * Subclasses supply loading, showing, hiding and destroying, set the two state flags, and report
 * progress through the Raise methods, because C# lets only the declaring class invoke an event.
 */
namespace Brivolt.Game.Services;

/// <summary>What every ad of our own networks shares: its kind and unit, whether it is loaded or destroyed, and the events it raises.</summary>
public abstract class AdUnit : IBannerAd, IInterstitialAd, IRewardedAd
{
    protected AdUnit(AdKind kind, string unitId)
    {
        Kind = kind;
        UnitId = unitId;
    }

    public AdKind Kind { get; }
    public string UnitId { get; }
    /// <summary>
    /// AdsController shows an interstitial or rewarded video only while this is true; RaiseLoaded
    /// does not set it, so the subclass must.
    /// </summary>
    public bool IsLoaded { get; protected set; }
    public bool IsDestroyed { get; protected set; }

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action? Opened;
    public event Action? Closed;
    public event Action? LeftApplication;
    public event Action<string>? FailedToShow;
    public event Action? EarnedReward;

    public abstract void Load();
    public abstract void Show();
    public abstract void Hide();
    public abstract void Destroy();

    /// <summary>
    /// Handlers run synchronously on the calling thread, and AdsController's touch scene objects,
    /// so raise on the game thread; without subscribers nothing happens.
    /// </summary>
    protected void RaiseLoaded() => Loaded?.Invoke();
    protected void RaiseFailedToLoad(string message) => FailedToLoad?.Invoke(message);
    protected void RaiseOpened() => Opened?.Invoke();
    protected void RaiseClosed() => Closed?.Invoke();
    protected void RaiseLeftApplication() => LeftApplication?.Invoke();
    protected void RaiseFailedToShow(string message) => FailedToShow?.Invoke(message);
    protected void RaiseEarnedReward() => EarnedReward?.Invoke();
}
