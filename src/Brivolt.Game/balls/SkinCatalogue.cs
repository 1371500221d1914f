using Brivolt.Engine;

namespace Brivolt.Game.Balls;

/// <summary>What a skin does besides its look.</summary>
[Flags]
public enum SkinPower
{
    None = 0,
    /// <summary>Shrinks by itself at a tube entrance; needs no shrink buttons.</summary>
    SelfShrink = 1,
    /// <summary>Explodes at a death instead of breaking into debris.</summary>
    Explodes = 2,
    /// <summary>The camera opens up to a wider view after its opening move.</summary>
    WideView = 4,
    /// <summary>Rolls faster in every campaign level.</summary>
    Faster = 8,
    /// <summary>Bridges build themselves for it.</summary>
    BuildsBridges = 16,
}

/// <summary>One ball skin: what the selector shows, when progress grants it, how it breaks and what it can do.</summary>
/// <param name="UnlockLevel">The stored furthest level that grants it; 0 for a skin owned from the start.</param>
/// <param name="DebrisName">The scene object of its pre-broken copy; null for a skin that breaks into none.</param>
public sealed record Skin(int Index, string Name, string PowerText, int UnlockLevel, string? DebrisName, SkinPower Powers, Color Main, Color Pattern)
{
    public bool AlwaysOwned => UnlockLevel == 0;
    public bool Has(SkinPower power) => (Powers & power) == power && power != SkinPower.None;
}

/// <summary>The ball skins in selector order, plus the debris-only Pokeball behind the last one.</summary>
public static class SkinCatalogue
{
    /// <summary>Skins the selector offers; the catalogue's last entry (the Pokeball) has debris but no selector entry.</summary>
    public const int SelectorCount = 16;

    /// <summary>The skin the endless mode's own achievement asks for.</summary>
    public const int Atom = 5;

    const string SpeedPower = "Increases speed \n (some levels can't be finished with increased speed)";
    const string TubePower = "Goes inside tube without having to tap the tube";

    public static readonly IReadOnlyList<Skin> All = new Skin[]
    {
        new(0, "Classic", "", 0, "ClassicD", SkinPower.None, Color.Hex(0xF2F2F2), Color.Hex(0xC9CFDA)),
        new(1, "Classic 2", "", 0, "ClassicD2", SkinPower.None, Color.Hex(0x4FA3FF), Color.Hex(0xF2F2F2)),
        new(2, "Classic 3", "", 0, "ClassicD3", SkinPower.None, Color.Hex(0xFF5A5A), Color.Hex(0xF2F2F2)),
        new(3, "Neon", "", 7, "NeonD", SkinPower.None, Color.Hex(0x39FF14), Color.Hex(0x00E5FF)),
        new(4, "8 Ball Pool", "", 9, "8BallD", SkinPower.None, Color.Hex(0x151515), Color.Hex(0xF2F2F2)),
        new(5, "Atom", TubePower, 35, "AtomD", SkinPower.SelfShrink, Color.Hex(0x7C4DFF), Color.Hex(0x00E5FF)),
        new(6, "Bomb", "Explodes when losing", 50, null, SkinPower.Explodes, Color.Hex(0x263238), Color.Hex(0xFF6D00)),
        new(7, "Bucky", TubePower, 0, "BuckyD", SkinPower.SelfShrink, Color.Hex(0x9E9E9E), Color.Hex(0x424242)),
        new(8, "Eyeball", "Wider viewpoint", 17, "EyeballD", SkinPower.WideView, Color.Hex(0xF5F5F5), Color.Hex(0xD32F2F)),
        new(9, "Spike", "", 0, "SpikeD", SkinPower.None, Color.Hex(0x607D8B), Color.Hex(0xCFD8DC)),
        new(10, "Split Metal", SpeedPower, 0, "SplitD", SkinPower.Faster, Color.Hex(0xB0BEC5), Color.Hex(0x546E7A)),
        new(11, "Wheel", SpeedPower, 41, "WheelD", SkinPower.Faster, Color.Hex(0x212121), Color.Hex(0x9E9E9E)),
        new(12, "Wooden", "Bridge completes without touching it", 0, "WoodenD", SkinPower.BuildsBridges, Color.Hex(0xA1887F), Color.Hex(0x6D4C41)),
        new(13, "Baseball", "", 10, "BaseballD", SkinPower.None, Color.Hex(0xFAFAFA), Color.Hex(0xE53935)),
        new(14, "Bowling ball", "", 30, "BowlingD", SkinPower.None, Color.Hex(0x1A237E), Color.Hex(0x5C6BC0)),
        new(15, "Soccer ball", "", 26, "SoccerD", SkinPower.None, Color.Hex(0xFAFAFA), Color.Hex(0x212121)),
        new(16, "Pokeball", "", 0, "PokeballD", SkinPower.None, Color.Hex(0xE53935), Color.Hex(0xFAFAFA)),
    };

    /// <summary>The skins the selector offers, in its order.</summary>
    public static IEnumerable<Skin> InSelector => All.Take(SelectorCount);

    /// <summary>The skin of an index, or null for an index without one (a country ball's -1, say).</summary>
    public static Skin? Of(int index) => index >= 0 && index < All.Count ? All[index] : null;

    /// <summary>Whether the skin of <paramref name="index"/> has <paramref name="power"/>; false for no skin.</summary>
    public static bool Has(int index, SkinPower power) => Of(index)?.Has(power) ?? false;
}
