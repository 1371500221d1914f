using Brivolt.Game.Balls;
using Brivolt.Game.Menus;

namespace Brivolt.Game.Campaign;

/// <summary>A skin's unlock flag in the selector, set to 1 when a finish unlocks the skin.</summary>
public delegate ref int SkinFlag(BallSelect selector);

/// <summary>A game-services report a first finish sends, besides the furthest level.</summary>
public enum FinishReport
{
    None,
    TenLevels,
    /// <summary>25 levels, and the no-death achievement when no death was counted yet.</summary>
    TwentyFiveLevelsWithoutDeath,
    ThirtyLevels,
    /// <summary>50 levels, and the few-deaths achievement with at most 10 deaths.</summary>
    FiftyLevels,
    /// <summary>The last level, and the few-deaths achievement with at most 50 deaths first.</summary>
    EightyLevels,
}

/// <summary>
/// What one campaign level is besides its track: the ball's speed in it, its sounds and panels, and what its
/// first finish grants. Every per-level fact lives here, so a level built from any source can carry its row.
/// </summary>
public sealed record LevelRow(int Level)
{
    /// <summary>The ball's forward speed (the speed skins roll faster where this is lower).</summary>
    public float Speed { get; init; } = BallRules.CampaignSpeed;
    /// <summary>The scene carries the shrink sound, for the self-shrinking skins.</summary>
    public bool ShrinkSound { get; init; }
    /// <summary>A milestone: the statistics panel is in the scene and its clock sentence is kept up.</summary>
    public bool StatisticsPanel { get; init; }
    /// <summary>The first finish unlocks this skin and slides the unlock banner in.</summary>
    public SkinFlag? UnlockSkin { get; init; }
    public bool BonusLife { get; init; }
    /// <summary>The first finish slides the statistics panel in; its button goes on.</summary>
    public bool ShowStatistics { get; init; }
    /// <summary>The first finish slides in the banner of a newly opened mode.</summary>
    public bool MoveUp { get; init; }
    /// <summary>The first finish asks for a rating; its buttons go on.</summary>
    public bool RatePanel { get; init; }
    /// <summary>Every finish shows an interstitial, loaded as the level starts.</summary>
    public bool Interstitial { get; init; }
    public FinishReport Report { get; init; }
    /// <summary>Deaths here never count toward the skip offer.</summary>
    public bool SkipExempt { get; init; }

    /// <summary>The first finish loads the next level by itself (a panel waiting for its button does not).</summary>
    public bool LoadsNext => !ShowStatistics && !RatePanel;
}

/// <summary>The campaign's levels 1 to 80, one row each.</summary>
public static class CampaignTable
{
    public const int LastLevel = 80;

    /// <summary>The row of level <paramref name="level"/>, or null outside the campaign.</summary>
    public static LevelRow? Row(int level) => level is >= 1 and <= LastLevel ? Rows[level - 1] : null;

    /// <summary>The row of the campaign level a scene is, or null for any other scene.</summary>
    public static LevelRow? ForScene(string scene) => SceneNames.LevelNumber(scene) is { } n ? Row(n) : null;

    /// <summary>The row of the level whose finish loads <paramref name="levelToLoad"/>.</summary>
    public static LevelRow? Finishing(int levelToLoad) => Row(levelToLoad - 1);

    public static IReadOnlyList<LevelRow> All => Rows;

    static readonly LevelRow[] Rows =
    {
        new(1),
        new(2),
        new(3),
        new(4),
        new(5),
        new(6) { UnlockSkin = static b => ref b.neonInt },
        new(7),
        new(8) { Speed = 6f, UnlockSkin = static b => ref b.ball8Int },
        new(9) { UnlockSkin = static b => ref b.baseballInt, Interstitial = true },
        new(10) { StatisticsPanel = true, BonusLife = true, ShowStatistics = true, Report = FinishReport.TenLevels },
        new(11),
        new(12) { Speed = 6f },
        new(13),
        new(14) { RatePanel = true },
        new(15) { Speed = 6f },
        new(16) { UnlockSkin = static b => ref b.eyeballInt, Interstitial = true },
        new(17),
        new(18),
        new(19),
        new(20) { StatisticsPanel = true, BonusLife = true, ShowStatistics = true },
        new(21),
        new(22) { Speed = 6.5f, Interstitial = true },
        new(23),
        new(24),
        new(25) { UnlockSkin = static b => ref b.soccerballInt, MoveUp = true, Report = FinishReport.TwentyFiveLevelsWithoutDeath },
        new(26) { Speed = 6.5f, RatePanel = true },
        new(27),
        new(28),
        new(29) { Speed = 6.5f, UnlockSkin = static b => ref b.bowlingInt, Interstitial = true },
        new(30) { StatisticsPanel = true, BonusLife = true, ShowStatistics = true, Report = FinishReport.ThirtyLevels },
        new(31),
        new(32),
        new(33) { Speed = 6.5f },
        new(34) { UnlockSkin = static b => ref b.atomInt },
        new(35) { Speed = 6f },
        new(36),
        new(37) { Interstitial = true },
        new(38),
        new(39),
        new(40) { StatisticsPanel = true, UnlockSkin = static b => ref b.wheelInt, BonusLife = true, ShowStatistics = true },
        new(41),
        new(42) { Speed = 6f, Interstitial = true },
        new(43) { Speed = 6f },
        new(44),
        new(45),
        new(46) { Speed = 6f },
        new(47) { Interstitial = true },
        new(48) { Speed = 6f },
        new(49) { UnlockSkin = static b => ref b.bombInt },
        new(50) { StatisticsPanel = true, BonusLife = true, ShowStatistics = true, MoveUp = true, Report = FinishReport.FiftyLevels },
        new(51) { Speed = 6.5f, MoveUp = true },
        new(52) { Speed = 6.5f },
        new(53) { Interstitial = true },
        new(54) { MoveUp = true },
        new(55),
        new(56) { MoveUp = true },
        new(57),
        new(58) { Interstitial = true },
        new(59) { SkipExempt = true },
        new(60) { StatisticsPanel = true, BonusLife = true, ShowStatistics = true },
        new(61) { Speed = 6.5f },
        new(62) { Speed = 6.5f, Interstitial = true },
        new(63),
        new(64) { Speed = 6.5f },
        new(65) { Speed = 6.5f },
        new(66) { ShrinkSound = true },
        new(67) { Speed = 6.5f, ShrinkSound = true, MoveUp = true, Interstitial = true },
        new(68) { ShrinkSound = true },
        new(69) { ShrinkSound = true },
        new(70) { Speed = 6.5f, ShrinkSound = true, StatisticsPanel = true, BonusLife = true, ShowStatistics = true, MoveUp = true },
        new(71) { Speed = 6f, ShrinkSound = true, Interstitial = true },
        new(72) { ShrinkSound = true },
        new(73) { ShrinkSound = true },
        new(74),
        new(75) { ShrinkSound = true, MoveUp = true },
        new(76) { ShrinkSound = true, Interstitial = true },
        new(77),
        new(78) { RatePanel = true },
        new(79) { Interstitial = true, Report = FinishReport.EightyLevels },
        new(80) { ShrinkSound = true, StatisticsPanel = true, RatePanel = true, SkipExempt = true },
    };
}
