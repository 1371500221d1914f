/*
 * Lays out the menus, the level and their panels at six window sizes and compares the screen
 * rectangles of what is visible. Each test gives the fixture's host a size, loads a scene, opens
 * panels by clicking and hands the state to one of the Assert helpers. These check that elements
 * stay inside the window and that buttons, the ad banner or the achievement card do not cover what
 * they must leave free. Panels that animate need a wait before the check, because faded elements
 * are left out of it. The grid and the endless menu are also measured in canvas scale.
 */
using Brivolt.Engine;
using Brivolt.Game.Services;

namespace Brivolt.Tests.Menus;

/// <summary>Every panel stays whole and readable on windows of other sizes and shapes than the reference.</summary>
public class LayoutTests
{
    /// <summary>
    /// The shapes run from a square, 1000 by 1000, to 3.2 to 1 at 2560 by 800, with 640 by 480 as
    /// the smallest.
    /// </summary>
    public static readonly TheoryData<int, int> Windows = new()
    {
        { 1280, 720 }, { 800, 600 }, { 1920, 1080 }, { 2560, 800 }, { 640, 480 }, { 1000, 1000 },
    };

    static MenuFixture At(int w, int h, int reached = 30)
    {
        // The frontier is the level after the reached one, so reached: 11 makes level 12 cost a
        // life to retry. The size is set before the caller loads a scene.
        var fx = new MenuFixture(reachedLevel: reached, frontier: reached + 1);
        fx.Host.ScreenWidth = w;
        fx.Host.ScreenHeight = h;
        return fx;
    }

    /// <summary>Visible elements lie inside the window, and no two visible buttons overlap.</summary>
    static void AssertWhole(MenuFixture fx, string what)
    {
        float w = fx.Host.ScreenWidth, h = fx.Host.ScreenHeight;
        // Stretched elements and anything still fading are left out, so a panel checked too early
        // would be skipped and not measured.
        var shown = fx.Runtime.Ui.DrawList().Where(e => e.IsVisible && !e.Stretch && e.Alpha > 0.99f).ToList();
        // Without this, a screen that showed nothing would pass the loops below.
        Assert.NotEmpty(shown);
        foreach (var e in shown)
        {
            var r = e.ScreenRect(w, h);
            // One pixel beyond each edge is allowed for rounding.
            Assert.True(r.X >= -1 && r.Y >= -1 && r.X + r.W <= w + 1 && r.Y + r.H <= h + 1,
                $"{what}: '{e.Name}' at {r} leaves the {w}x{h} window");
        }
        // Only the frontmost layer counts: buttons under a panel's backdrop are out of play.
        var buttons = shown.OfType<UiButton>().Where(b => fx.Runtime.Ui.HitTest(b.ScreenRect(w, h).Center) == b).ToList();
        for (int i = 0; i < buttons.Count; i++)
            for (int j = i + 1; j < buttons.Count; j++)
            {
                var a = buttons[i].ScreenRect(w, h);
                var b = buttons[j].ScreenRect(w, h);
                // The rectangles overlap only if they do so on both axes. Touching edges do not
                // count: for a from 0 to 100 and b starting at 100, 100 < 100 is false.
                bool overlap = a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;
                Assert.False(overlap, $"{what}: '{buttons[i].Name}' and '{buttons[j].Name}' overlap at {w}x{h}");
            }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_menu_and_its_panels_fit_the_window(int w, int h)
    {
        using var fx = At(w, h);
        fx.Load("MainMenu");
        fx.Wait(0.5f);
        AssertWhole(fx, "start screen");
        foreach (var (open, close) in new[]
                 {
                     ("SettingsButton", "SettingsClose"), ("InfoButton", "InfoClose"), ("LevelsButton", "LevelsClose"),
                     ("FeedbackButton", "FeedbackBack"),
                 })
        {
            fx.Click(open);
            AssertWhole(fx, open);
            fx.Click(close);
        }
        fx.Click("ModesButton");
        // This panel takes time to appear, so it is checked after a wait, unlike the four above
        // that are checked right after the click.
        fx.Wait(0.6f);
        AssertWhole(fx, "game modes");
        fx.Wait(0.5f);
        fx.Click("ModesClose");
        fx.Wait(0.6f);
        // With the modes panel gone the back key brings up the quit question. While a panel is
        // open it would act on that panel instead.
        fx.Host.PressBack();
        AssertWhole(fx, "quit question");
        fx.Click("StayButton");
        fx.Click("BallsButton");
        fx.Wait(0.6f);
        AssertWhole(fx, "skin screen");
    }

    /// <summary>The house-ad banner is a panel too: whole in the window, and over no text or button of the scene.</summary>
    static void AssertBannerCoversNothing(MenuFixture fx, string what)
    {
        float w = fx.Host.ScreenWidth, h = fx.Host.ScreenHeight;
        var banner = GameObject.Find(HouseAd.BannerName)?.GetComponent<UiElement>();
        // A missing banner is a failure here, as it would otherwise cover nothing and pass.
        Assert.True(banner is { IsVisible: true }, $"{what}: no banner shows at {w}x{h}");
        var r = banner!.ScreenRect(w, h);
        Assert.True(r.X >= -1 && r.Y >= -1 && r.X + r.W <= w + 1 && r.Y + r.H <= h + 1, $"{what}: the banner at {r} leaves the {w}x{h} window");
        // The limit is 0.5, lower than in AssertWhole, so elements that are dimmed but still
        // legible count as well.
        foreach (var e in fx.Runtime.Ui.DrawList().Where(e => e.IsVisible && !e.Stretch && e.Alpha > 0.5f && e is UiText or UiButton))
        {
            // The banner's own parts lie inside it by design, and an empty text has nothing to
            // hide.
            if (Within(e.Transform, banner.Transform) || e is UiText { Text.Length: 0 }) continue;
            var o = e.ScreenRect(w, h);
            bool overlap = r.X < o.X + o.W && o.X < r.X + r.W && r.Y < o.Y + o.H && o.Y < r.Y + r.H;
            Assert.False(overlap, $"{what}: the banner at {r} covers '{e.Name}' at {o} in {w}x{h}");
        }
    }

    static bool Within(Transform? t, Transform root)
    {
        // Climbs the parents beginning with the element itself, so the root counts as within
        // itself, and ends with false above the topmost parent.
        for (; t != null; t = t.Parent) if (t == root) return true;
        return false;
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_house_ad_banner_covers_nothing_on_the_menu_or_in_a_level(int w, int h)
    {
        // With no loading time the ad is ready at once, so the half-second waits below are enough
        // for the banner to show.
        var ads = new HouseAdNetwork(new GameSettings { AdLoadSeconds = 0 });
        using var fx = new MenuFixture(reachedLevel: 30, frontier: 31, ads: ads);
        fx.Host.ScreenWidth = w;
        fx.Host.ScreenHeight = h;
        fx.Load("MainMenu");
        fx.Wait(0.5f);
        AssertBannerCoversNothing(fx, "menu");
        // A dialog dims the banner with the rest: its backdrop draws after the banner.
        fx.Click("SettingsButton");
        var order = fx.Runtime.Ui.DrawList().Select(e => e.Name).ToList();
        // The draw list runs from back to front, so a lower index means being drawn underneath.
        Assert.True(order.IndexOf(HouseAd.BannerName) < order.IndexOf("SettingsPanel"), "the banner draws over the settings' dim");
        fx.Click("SettingsClose");
        fx.Load("12");
        fx.Wait(0.5f);
        AssertBannerCoversNothing(fx, "level");
    }

    /// <summary>The achievement card is a panel too: whole in the window, and over no button while it shows.</summary>
    static void AssertToastCoversNoButton(MenuFixture fx, string what)
    {
        float w = fx.Host.ScreenWidth, h = fx.Host.ScreenHeight;
        var card = GameObject.Find(AchievementToast.CardName)?.GetComponent<UiElement>();
        // The card must be fully faded in, so the check measures it at its resting state and not
        // on its way in.
        Assert.True(card is { IsVisible: true, Alpha: > 0.99f }, $"{what}: no achievement card shows at {w}x{h}");
        var r = card!.ScreenRect(w, h);
        Assert.True(r.X >= -1 && r.Y >= -1 && r.X + r.W <= w + 1 && r.Y + r.H <= h + 1, $"{what}: the achievement card at {r} leaves the {w}x{h} window");
        // Buttons alone are compared: the card may lie over plain text for the time it shows.
        foreach (var b in fx.Runtime.Ui.DrawList().OfType<UiButton>().Where(b => b.IsVisible && b.Alpha > 0.5f))
        {
            var o = b.ScreenRect(w, h);
            bool overlap = r.X < o.X + o.W && o.X < r.X + r.W && r.Y < o.Y + o.H && o.Y < r.Y + r.H;
            Assert.False(overlap, $"{what}: the achievement card at {r} covers '{b.Name}' at {o} in {w}x{h}");
        }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_achievement_card_covers_no_button_on_the_menu_or_in_a_level(int w, int h)
    {
        // Each scene gets a fresh fixture, so the achievement earned by sharing in the menu is not
        // already earned when the level shares.
        using (var fx = At(w, h))
        {
            fx.Load("MainMenu");
            fx.Wait(0.5f);
            fx.Click("ShareButton");
            fx.Wait(0.5f);
            AssertToastCoversNoButton(fx, "menu");
        }
        using (var fx = At(w, h, reached: 11))
        {
            fx.Load("12");
            fx.Wait(0.5f);
            // The level triggers the share by a direct call, where the menu goes through its
            // button.
            PlayGamesController.PostShare();
            fx.Wait(0.5f);
            AssertToastCoversNoButton(fx, "level");
        }
    }

    /// <summary>
    /// Unlike the strict test above, this lets rectangles share up to half a pixel. If a ends at
    /// 100, b starting at 99.6 passes because 99.6 &lt; 99.5 is false, while b starting at 99
    /// overlaps.
    /// </summary>
    static bool Overlap(UiRect a, UiRect b) => a.X < b.X + b.W - 0.5f && b.X < a.X + a.W - 0.5f && a.Y < b.Y + b.H - 0.5f && b.Y < a.Y + a.H - 0.5f;

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_achievement_grid_is_whole_and_readable(int w, int h)
    {
        using var fx = At(w, h);
        fx.Load("GooglePlayScene");
        fx.Click("AchievementsTab");
        fx.Wait(0.5f);
        AssertWhole(fx, "achievements");
        // The cards are named Achievement0, Achievement1 and so on, one for each catalogue entry,
        // so a missing card fails at the lookup.
        var cards = Enumerable.Range(0, AchievementCatalogue.All.Count)
            .Select(i => GameObject.Find("Achievement" + i)!.GetComponent<UiImage>()!.ScreenRect(w, h)).ToList();
        var tabs = new[] { "BoardsTab", "AchievementsTab" }.Select(n => GameObject.Find(n)!.GetComponent<UiButton>()!.ScreenRect(w, h)).ToList();
        // Font sizes are in canvas units, and this factor turns them into pixels of the window.
        float scale = GameObject.Find("AchievementsTab")!.GetComponent<UiButton>()!.Canvas!.ScaleFor(w, h);
        for (int i = 0; i < cards.Count; i++)
        {
            foreach (var t in tabs) Assert.False(Overlap(cards[i], t), $"card {i} at {cards[i]} runs under a tab at {w}x{h}");
            // Starting at i + 1 compares each pair once and no card with itself.
            for (int j = i + 1; j < cards.Count; j++) Assert.False(Overlap(cards[i], cards[j]), $"cards {i} and {j} overlap at {w}x{h}");
            foreach (var text in GameObject.Find("Achievement" + i)!.GetComponentsInChildren<UiText>())
            {
                var r = text.ScreenRect(w, h);
                // Each text is held to its own card and not just to the window, again with one
                // pixel of tolerance.
                Assert.True(r.X >= cards[i].X - 1 && r.Y >= cards[i].Y - 1 && r.X + r.W <= cards[i].X + cards[i].W + 1 && r.Y + r.H <= cards[i].Y + cards[i].H + 1,
                    $"'{text.Name}' at {r} leaves its card at {cards[i]} in {w}x{h}");
                // At 800x600 the old five-column grid drew descriptions 9 pixels high.
                if (w >= 800 && text.Name.EndsWith("Description"))
                    Assert.True(text.FontSize * scale >= 10f, $"'{text.Name}' is {text.FontSize * scale:0.#} pixels high at {w}x{h}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_endless_menu_fits_the_window_and_stays_together(int w, int h)
    {
        using var fx = At(w, h);
        fx.Load("EndlessScene");
        fx.Wait(0.5f);
        AssertWhole(fx, "endless menu");
        // The title, the shop and the run button stand as one block, however tall the window.
        var title = GameObject.Find("EndlessTitle")!.GetComponent<UiText>()!.ScreenRect(w, h);
        var run = GameObject.Find("PlayEndlessButton")!.GetComponent<UiButton>()!.ScreenRect(w, h);
        float scale = GameObject.Find("PlayEndlessButton")!.GetComponent<UiButton>()!.Canvas!.ScaleFor(w, h);
        // Dividing by the scale takes the window size out of the measure, so one limit serves all
        // windows: 900 pixels at scale 1.25 are 720 reference pixels.
        Assert.True((run.Y + run.H - title.Y) / scale <= 720f, $"title to run button spans {(run.Y + run.H - title.Y) / scale:0} reference pixels at {w}x{h}");
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_level_panels_fit_the_window(int w, int h)
    {
        // Level 12 must be the frontier, because retrying a completed level reloads at once and
        // would show no question.
        using var fx = At(w, h, reached: 11);
        fx.Load("12");
        AssertWhole(fx, "level");
        fx.Click("PauseButton");
        AssertWhole(fx, "pause");
        fx.Click("RetryButton");
        AssertWhole(fx, "retry question");
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Dialogs_over_dialogs_fit_the_window(int w, int h)
    {
        using (var fx = At(w, h))
        {
            fx.Load("MainMenu");
            fx.Wait(0.5f);
            fx.Click("BallsButton");
            fx.Wait(0.6f);
            fx.Click("CountryBallsButton");
            fx.Wait(0.6f);
            AssertWhole(fx, "country screen");
            // The country screen stays open beneath, so this checks the upper dialog together with
            // whatever remains visible around it.
            fx.Click("RequestCountryButton");
            AssertWhole(fx, "country request over the country screen");
        }
        using (var fx = At(w, h))
        {
            fx.Load("MainMenu");
            fx.Click("SettingsButton");
            fx.Click("PrivacyPolicyButton");
            AssertWhole(fx, "a toast over the settings");
        }
        // With nothing reached yet, level 1 is the frontier, which the retry question at the end
        // depends on.
        using (var fx = new MenuFixture(totalLives: 5, reachedLevel: 0))
        {
            fx.Host.ScreenWidth = w;
            fx.Host.ScreenHeight = h;
            // A tutorial stop just ahead of the ball, as the level file places one.
            fx.Configure = _ =>
            {
                var stop = new GameObject("Stop1");
                stop.Transform.Position = new System.Numerics.Vector3(8f, 1f, 0f);
                var box = stop.AddComponent<BoxCollider>();
                box.IsTrigger = true;
                // Centred on x=8, the trigger spans x=7.75 to 8.25, and its height of 3 around y=1
                // covers y=-0.5 to 2.5, across the ball's path.
                box.Size = new System.Numerics.Vector3(0.5f, 3f, 3f);
            };
            fx.Load("1");
            fx.PastCountdown();
            // The stop freezes time when the ball enters it, so a zero scale tells that it was
            // reached; after 4 seconds without that the test fails.
            Assert.True(fx.Host.RunUntil(() => Time.Scale == 0f, 4f));
            AssertWhole(fx, "a tutorial stop");
            fx.Click("PauseButton");
            fx.Host.Frame();
            // Time is already stopped by the tutorial at this point, so the pause panel has to
            // open and lay itself out over a frozen level.
            AssertWhole(fx, "pause over a tutorial stop");
            fx.Click("RetryButton");
            AssertWhole(fx, "retry question over the pause");
        }
    }
}
