using Brivolt.Engine;
using Brivolt.Game.Campaign;

namespace Brivolt.Game.Menus;

/// <summary>The levels panel: one tile per campaign level, coloured by finished, next to play and locked.</summary>
public class LevelsOverview : Behaviour
{
    public UiImage[] tiles = Array.Empty<UiImage>();
    public UiText[] labels = Array.Empty<UiText>();

    public static readonly Color Finished = Color.Hex(0x2E9E6B);
    public static readonly Color Next = Color.Hex(0xFF8A3D);
    public static readonly Color Locked = Color.Hex(0x26345A);
    static readonly Color LockedText = Color.Hex(0x7F8DAA);

    // Only runs while the panel is shown (a hidden object gets no frames).
    public override void Update()
    {
        int frontier = Finish.Instance?.levelToLoad ?? 1;
        for (int i = 0; i < tiles.Length; i++)
        {
            int level = i + 1;
            var state = level < frontier ? Finished : level == frontier ? Next : Locked;
            if (tiles[i].IsAlive()) tiles[i].Color = state;
            if (i < labels.Length && labels[i].IsAlive()) labels[i].Color = state == Locked ? LockedText : Color.White;
        }
    }
}
