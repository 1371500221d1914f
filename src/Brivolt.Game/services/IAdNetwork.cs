namespace Brivolt.Game.Services;

/// <summary>One ad of an advertising network, with the events the game listens to. Events fire on the game thread.</summary>
public interface IAd
{
    event Action? Loaded;
    event Action<string>? FailedToLoad;
    event Action? Opened;
    event Action? Closed;
    event Action? LeftApplication;

    bool IsLoaded { get; }
    void Load();
    void Show();
    void Destroy();
}

/// <summary>A banner shown at the top of the screen once loaded, until hidden or destroyed.</summary>
public interface IBannerAd : IAd
{
    void Hide();
}

public interface IInterstitialAd : IAd;

/// <summary>An opt-in video that pays out when watched to its end.</summary>
public interface IRewardedAd : IAd
{
    event Action<string>? FailedToShow;
    event Action? EarnedReward;
}

/// <summary>Makes ads for the three ad units.</summary>
public interface IAdNetwork
{
    IBannerAd CreateBanner(string unitId);
    IInterstitialAd CreateInterstitial(string unitId);
    IRewardedAd CreateRewarded(string unitId);
}
