using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Menus;
using Brivolt.Game.Progress;
using Brivolt.Game.Services;
using static Brivolt.Game.Ui.UiKit;

namespace Brivolt.Game.Ui;

/// <summary>
/// What a scene with ads shows around its rewarded video: the two-lives reward, the video-not-available
/// notice (tagged for the ads to find, hidden by scale), and the banner's driver.
/// </summary>
public static class AdPanels
{
    public const string RewardPanelName = "RewardPanel", FailedPanelName = "FailedLivesPanel";

    public static void Build(GameObject canvas, AdsController ads)
    {
        var reward = Backdrop(RewardPanelName, canvas);
        var card = Card("RewardCard", reward, new Vector2(600, 360));
        Text("RewardTitle", card, "Thanks for watching!", new Vector2(0, -56), new Vector2(540, 60), 44, Title, Top);
        Icon("RewardHeart", card, "heart", new Vector2(-60, 20), new Vector2(72, 72), Heart);
        Text("RewardLives", card, "+" + AdsController.RewardLives, new Vector2(40, 20), new Vector2(140, 80), 64, Color.White);
        Text("RewardBody", card, "Two lives are yours.", new Vector2(0, -50), new Vector2(520, 44), 28, Body);
        Button("RewardOk", card, "OK", new Vector2(0, -128), new Vector2(220, 72), Go, () => reward.SetActive(false), icon: "check");
        reward.SetActive(false);
        ads.rewardPanel = reward;

        var failed = Backdrop(FailedPanelName, canvas);
        failed.Tag = AdsController.FailedPanelTag;
        var fcard = Card("FailedLivesCard", failed, new Vector2(600, 320));
        Text("FailedLivesTitle", fcard, "Video not available", new Vector2(0, -56), new Vector2(540, 60), 44, Title, Top);
        Text("FailedLivesBody", fcard, "No video is ready right now.\nPlease try again in a moment.", new Vector2(0, 10), new Vector2(520, 90), 28, Body);
        Button("FailedLivesOk", fcard, "OK", new Vector2(0, -110), new Vector2(220, 72), Quiet,
            () => { if (Buttons.buttonScript is { } b) b.failedpanelClick(); else PanelScale.Set(failed, false); });
        PanelScale.Set(failed, false);
        ads.failedPanel = failed;

        new GameObject("ShowAds").AddComponent<ShowAds>().google = ads;
    }

    /// <summary>A button that plays a video for two lives.</summary>
    public static UiButton WatchForLivesButton(string name, GameObject parent, Vector2 position, Vector2 size, AdsController ads, Vector2? anchor = null) =>
        Button(name, parent, "+2 lives", position, size, Accent, ads.WatchForLives, icon: "play", anchor: anchor, labelSize: 26);
}

/// <summary>Shows its object only while the stock is under three lives and not infinite (when a lives video is loaded ahead).</summary>
public class LowLivesOnly : Behaviour
{
    public override void Update()
    {
        var lives = LivesCheck.livesCheckScript;
        bool low = lives != null && !lives.infinity_lives && lives.totalLives < 3;
        if (PanelScale.IsShown(GameObject) != low) PanelScale.Set(GameObject, low);
    }
}
