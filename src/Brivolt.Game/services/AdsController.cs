using Brivolt.Engine;
using Brivolt.Game.Campaign;

namespace Brivolt.Game.Services;

/// <summary>The scene's advertising controller (its behaviour arrives with the advertising work).</summary>
public class AdsController : Behaviour
{
    [ThreadStatic] public static AdsController? googleScript;

    /// <summary>Set by the skip offer's video button; consumed by the next frame.</summary>
    public bool skipLevelClick;

    public override void Awake() => googleScript = this;

    public override void Update()
    {
        if (!skipLevelClick) return;
        skipLevelClick = false;
        // Seam: no rewarded video is ever loaded yet, so the skip offer gives way to the not-available panel.
        SceneChange.SetFlag(GameObject.Find(SkipLevel.FailPanelName), SkipLevel.FailFlag);
        SceneChange.SetFlag(GameObject.Find(SkipLevel.OfferPanelName), SkipLevel.OfferFlag, false);
    }

    /// <summary>Seam: loads an interstitial in advance for this level's finish.</summary>
    public void RequestInterstitial() => Log.Info("ads: interstitial requested");

    /// <summary>Seam: shows the preloaded interstitial, if any.</summary>
    public void ShowInterstitial() => Log.Info("ads: interstitial shown");
}
