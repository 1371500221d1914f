using Brivolt.Engine;

namespace Brivolt.Game.Services;

/// <summary>
/// Ads without a screen: a load fills at once (or fails when <see cref="Fill"/> is off) and a shown ad stays
/// open until the test ends it, with or without the reward. For tests and headless runs.
/// </summary>
public sealed class ScriptedAdNetwork : IAdNetwork
{
    readonly List<ScriptedAd> _ads = new();

    /// <summary>Whether loads get an ad; off, every load fails with <see cref="NoFillMessage"/>.</summary>
    public bool Fill { get; set; } = true;
    public const string NoFillMessage = "No fill";

    public IReadOnlyList<ScriptedAd> Ads => _ads;

    /// <summary>The full-screen ad that is showing now (else the banner), if any.</summary>
    public ScriptedAd? Showing => _ads.LastOrDefault(a => a.IsShowing && a.Kind != AdKind.Banner) ?? _ads.LastOrDefault(a => a.IsShowing);

    public IBannerAd CreateBanner(string unitId) => Add(new ScriptedAd(this, AdKind.Banner, unitId));
    public IInterstitialAd CreateInterstitial(string unitId) => Add(new ScriptedAd(this, AdKind.Interstitial, unitId));
    public IRewardedAd CreateRewarded(string unitId) => Add(new ScriptedAd(this, AdKind.Rewarded, unitId));

    ScriptedAd Add(ScriptedAd ad)
    {
        _ads.Add(ad);
        return ad;
    }
}

public enum AdKind { Banner, Interstitial, Rewarded }

public sealed class ScriptedAd : AdUnit
{
    readonly ScriptedAdNetwork _network;

    internal ScriptedAd(ScriptedAdNetwork network, AdKind kind, string unitId) : base(kind, unitId) => _network = network;

    public bool IsShowing { get; private set; }
    public int Shows { get; private set; }

    public override void Load()
    {
        if (IsDestroyed) return;
        if (_network.Fill)
        {
            IsLoaded = true;
            RaiseLoaded();
        }
        else RaiseFailedToLoad(ScriptedAdNetwork.NoFillMessage);
    }

    public override void Show()
    {
        if (IsDestroyed) return;
        if (!IsLoaded)
        {
            RaiseFailedToShow("The ad is not loaded");
            return;
        }
        // A banner asked again while on screen stays as it is, as a real network's would.
        if (Kind == AdKind.Banner && IsShowing) return;
        Shows++;
        IsShowing = true;
        // A video or full-screen ad plays once.
        if (Kind != AdKind.Banner) IsLoaded = false;
        RaiseOpened();
    }

    public override void Hide() => IsShowing = false;

    /// <summary>Ends the showing ad as the player would: watched to its end (<paramref name="rewarded"/>) or closed early.</summary>
    public void Finish(bool rewarded)
    {
        if (!IsShowing) return;
        IsShowing = false;
        if (rewarded && Kind == AdKind.Rewarded) RaiseEarnedReward();
        RaiseClosed();
    }

    public void LeaveApplication() => RaiseLeftApplication();

    public override void Destroy()
    {
        IsDestroyed = true;
        IsShowing = false;
        IsLoaded = false;
        Log.Info($"{Kind} ad {UnitId} destroyed");
    }
}
