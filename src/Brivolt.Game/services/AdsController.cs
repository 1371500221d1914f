using Brivolt.Engine;

namespace Brivolt.Game;

/// <summary>The scene's advertising controller (its behaviour arrives with the advertising work).</summary>
public class AdsController : Behaviour
{
    public static AdsController? googleScript;

    public override void Awake() => googleScript = this;

    /// <summary>Seam: loads an interstitial in advance for this level's finish.</summary>
    public void RequestInterstitial() => Log.Info("ads: interstitial requested");

    /// <summary>Seam: shows the preloaded interstitial, if any.</summary>
    public void ShowInterstitial() => Log.Info("ads: interstitial shown");
}
