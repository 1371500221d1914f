using System.Globalization;
using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Balls;
using Brivolt.Game.Ui;
using static Brivolt.Game.Ui.UiKit;

namespace Brivolt.Game.Services;

/// <summary>
/// The desktop's ad network: house ads that promote the game's own modes and skins. Loads take the set
/// latency and fill as often as the settings say; a shown ad is a panel of the scene it was made in, so
/// nothing of it outlives a scene change.
/// </summary>
public sealed class HouseAdNetwork : IAdNetwork
{
    readonly GameSettings _settings;
    // Its own generator: whether an ad fills must never move the game's seeded random numbers.
    readonly Random _fill;

    public HouseAdNetwork(GameSettings settings, int seed = 20251)
    {
        _settings = settings;
        _fill = new Random(seed);
    }

    public const string NoFillMessage = "No fill";

    internal float LoadSeconds => (float)_settings.AdLoadSeconds;
    internal float RewardedSeconds => (float)_settings.RewardedSeconds;

    internal bool Fills()
    {
        if (_settings.AdFill >= 1) return true;
        if (_settings.AdFill <= 0) return false;
        return _fill.NextDouble() < _settings.AdFill;
    }

    public IBannerAd CreateBanner(string unitId) => new HouseAd(this, AdKind.Banner, unitId);
    public IInterstitialAd CreateInterstitial(string unitId) => new HouseAd(this, AdKind.Interstitial, unitId);
    public IRewardedAd CreateRewarded(string unitId) => new HouseAd(this, AdKind.Rewarded, unitId);

    /// <summary>What the house ads promote, in turn: the game's own modes and skins.</summary>
    internal static readonly (string title, string line, string icon)[] Promotions =
    {
        ("Endless mode", "How far can you roll? Coins and power-ups await.", "infinity"),
        ("Random levels", "A new level every time, each with a finish.", "star"),
        ("The Bomb ball", $"Finish level {SkinCatalogue.All[6].UnlockLevel - 1} and go out with a bang.", "trophy"),
        ("Level design", "Build a level of your own and send it to us.", "gear"),
        ("The Wheel", $"Finish level {SkinCatalogue.All[11].UnlockLevel - 1} for a ball that rolls faster.", "play"),
    };

    int _next;
    internal (string title, string line, string icon) NextPromotion() => Promotions[_next++ % Promotions.Length];
}

/// <summary>One house ad: a banner, an interstitial or a rewarded video, with the network's events.</summary>
public sealed class HouseAd : AdUnit
{
    /// <summary>Object names of the shown ad, for the player's clicks and for tests.</summary>
    public const string BannerName = "HouseAdBanner", PanelName = "HouseAdPanel", CloseName = "HouseAdClose", CountdownName = "HouseAdCountdown";
    /// <summary>The banner's size in canvas units: low enough to fit the free strip of every screen.</summary>
    public static readonly Vector2 BannerSize = new(640, 64);

    readonly HouseAdNetwork _network;
    float _loadLeft = -1f, _watchLeft;
    GameObject? _shown;
    UiText? _countdown;
    UiButton? _close;
    bool _earned;

    internal HouseAd(HouseAdNetwork network, AdKind kind, string unitId) : base(kind, unitId) => _network = network;

    public bool IsShowing => _shown.IsAlive();

    public override void Load()
    {
        if (IsDestroyed) return;
        _loadLeft = _network.LoadSeconds;
        HouseAdsDriver.Ensure().Track(this);
        if (_loadLeft <= 0f) Tick(0f);
    }

    internal void Tick(float realSeconds)
    {
        if (IsDestroyed) return;
        if (_loadLeft >= 0f)
        {
            _loadLeft -= realSeconds;
            if (_loadLeft <= 0f)
            {
                _loadLeft = -1f;
                if (_network.Fills()) { IsLoaded = true; RaiseLoaded(); }
                else RaiseFailedToLoad(HouseAdNetwork.NoFillMessage);
            }
        }
        if (Kind == AdKind.Rewarded && IsShowing && !_earned)
        {
            _watchLeft -= realSeconds;
            if (_watchLeft <= 0f)
            {
                _earned = true;
                if (_countdown != null) _countdown.Text = "Reward earned!";
                if (_close != null) { _close.Label = "Continue"; _close.Icon = "check"; }
                RaiseEarnedReward();
            }
            else if (_countdown != null) _countdown.Text = "Reward in " + MathF.Ceiling(_watchLeft).ToString(CultureInfo.InvariantCulture) + " s";
        }
    }

    public override void Show()
    {
        if (IsDestroyed) return;
        if (!IsLoaded)
        {
            if (Kind == AdKind.Rewarded) RaiseFailedToShow("The ad is not loaded");
            return;
        }
        if (IsShowing) return;
        // A full-screen ad plays once; the banner stays loaded while it comes and goes.
        if (Kind != AdKind.Banner) IsLoaded = false;
        _earned = false;
        _watchLeft = _network.RewardedSeconds;
        _shown = Kind == AdKind.Banner ? BuildBanner() : BuildPanel();
        HouseAdsDriver.Ensure().Track(this);
        RaiseOpened();
    }

    public override void Hide()
    {
        if (_shown.IsAlive()) GameObject.Destroy(_shown!);
        _shown = null;
    }

    void CloseClicked()
    {
        if (!IsShowing) return;
        Hide();
        RaiseClosed();
    }

    /// <summary>Raised for completeness of the network's events: a house ad never sends the player away.</summary>
    internal void LeaveApplication() => RaiseLeftApplication();

    public override void Destroy()
    {
        IsDestroyed = true;
        IsLoaded = false;
        _loadLeft = -1f;
        Hide();
    }

    GameObject BuildBanner()
    {
        var (title, line, icon) = _network.NextPromotion();
        var driver = HouseAdsDriver.Ensure();
        var strip = Card(BannerName, driver.BannerCanvas, BannerSize, driver.BannerOffset, driver.BannerAnchor, Color.Hex(0x203A66));
        strip.GetComponent<UiImage>()!.Outline = Accent;
        strip.GetComponent<UiImage>()!.RaycastTarget = false;
        Shape("HouseAdTag", strip, new Vector2(36, 0), new Vector2(44, 28), Accent, 8, new Vector2(0f, 0.5f));
        Text("HouseAdTagText", strip, "Ad", new Vector2(36, 0), new Vector2(44, 28), 18, Color.White, new Vector2(0f, 0.5f));
        Icon("HouseAdIcon", strip, icon, new Vector2(94, 0), new Vector2(40, 40), Title, new Vector2(0f, 0.5f));
        // Left-aligned boxes after the icon, centred at their middle as every text box is.
        Text("HouseAdTitle", strip, title, new Vector2(370, 15), new Vector2(480, 32), 24, Title, new Vector2(0f, 0.5f), TextAlign.Left);
        Text("HouseAdLine", strip, line, new Vector2(370, -15), new Vector2(480, 28), 18, Body, new Vector2(0f, 0.5f), TextAlign.Left);
        return strip;
    }

    GameObject BuildPanel()
    {
        var (title, line, icon) = _network.NextPromotion();
        var root = Backdrop(PanelName, HouseAdsDriver.Ensure().Canvas);
        root.GetComponent<UiImage>()!.Color = Color.Black.WithAlpha(0.8f);
        var card = Card("HouseAdCard", root, new Vector2(760, 460));
        card.GetComponent<UiImage>()!.Outline = Accent;
        Shape("HouseAdTag", card, new Vector2(48, -34), new Vector2(56, 30), Accent, 8, TopLeft);
        Text("HouseAdTagText", card, "Ad", new Vector2(48, -34), new Vector2(56, 30), 20, Color.White, TopLeft);
        Icon("HouseAdIcon", card, icon, new Vector2(0, 96), new Vector2(96, 96), Title);
        Text("HouseAdTitle", card, title, new Vector2(0, 10), new Vector2(680, 64), 50, Title);
        Text("HouseAdLine", card, line, new Vector2(0, -50), new Vector2(660, 60), 28, Body);
        bool rewarded = Kind == AdKind.Rewarded;
        _countdown = rewarded
            ? Text(CountdownName, card, "Reward in " + MathF.Ceiling(_watchLeft).ToString(CultureInfo.InvariantCulture) + " s", new Vector2(0, -112), new Vector2(400, 40), 26, Muted)
            : null;
        _close = Button(CloseName, card, rewarded ? "Close" : "Close ad", new Vector2(0, -176), new Vector2(260, 72), rewarded ? Quiet : Go, CloseClicked, icon: "close");
        return root;
    }
}

/// <summary>Steps the scene's house ads in real time (an ad's countdown runs on while the game is paused).</summary>
public class HouseAdsDriver : Behaviour
{
    public const string ObjectName = "HouseAds";
    readonly List<HouseAd> _ads = new();

    /// <summary>The canvas the full-screen ads show on, above every panel of the scene.</summary>
    public GameObject Canvas { get; private set; } = null!;

    /// <summary>The banner's canvas, under every panel: a dialog dims the banner as it dims the rest.</summary>
    public GameObject BannerCanvas { get; private set; } = null!;
    public const int BannerSortOrder = -10;

    /// <summary>Where the scene's banner stands: at the top unless the scene keeps a freer strip for it.</summary>
    public Vector2 BannerAnchor { get; private set; } = Top;
    public Vector2 BannerOffset { get; private set; } = new(0, -10);

    /// <summary>Gives the scene's banner its strip (anchor and offset of the banner's own edge on that side).</summary>
    public static void PlaceBanner(Vector2 anchor, Vector2 offset)
    {
        var d = Ensure();
        d.BannerAnchor = anchor;
        d.BannerOffset = offset;
    }

    public static HouseAdsDriver Ensure()
    {
        var existing = GameObject.FindObjectOfType<HouseAdsDriver>();
        if (existing != null) return existing;
        var canvas = UiKit.Canvas(ObjectName, sortOrder: 500);
        var driver = canvas.AddComponent<HouseAdsDriver>();
        driver.Canvas = canvas;
        driver.BannerCanvas = UiKit.Canvas(ObjectName + "Banner", sortOrder: BannerSortOrder);
        return driver;
    }

    internal void Track(HouseAd ad)
    {
        if (!_ads.Contains(ad)) _ads.Add(ad);
    }

    public override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        foreach (var ad in _ads.ToArray())
        {
            ad.Tick(dt);
            if (ad.IsDestroyed) _ads.Remove(ad);
        }
    }
}
