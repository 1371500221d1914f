using Brivolt.Engine;
using Brivolt.Game.Campaign;
using Brivolt.Game.Progress;

namespace Brivolt.Game.Menus;

/// <summary>
/// The levels panel: one tile per campaign level, coloured by finished, next to play and locked. An open
/// tile plays its level through the play button's checks; a locked one says which level opens it.
/// </summary>
public class LevelsOverview : Behaviour
{
    public UiImage[] tiles = Array.Empty<UiImage>();
    public UiText[] labels = Array.Empty<UiText>();
    public GameObject[] locks = Array.Empty<GameObject>();

    public static readonly Color Finished = Ui.UiKit.Go;
    public static readonly Color Next = Color.Hex(0xFF8A3D);
    public static readonly Color Locked = Color.Hex(0x26345A);
    public static readonly Color LockedText = Color.Hex(0xA9B8D4);

    static int Frontier => Finish.Instance?.levelToLoad ?? 1;

    // Only runs while the panel is shown (a hidden object gets no frames).
    public override void Update()
    {
        int frontier = Frontier;
        for (int i = 0; i < tiles.Length; i++)
        {
            int level = i + 1;
            var state = level < frontier ? Finished : level == frontier ? Next : Locked;
            if (tiles[i].IsAlive()) tiles[i].Color = state;
            if (i < labels.Length && labels[i].IsAlive()) labels[i].Color = state == Locked ? LockedText : state == Next ? Ui.UiKit.Panel : Color.White;
            if (i < locks.Length && locks[i].IsAlive() && locks[i].ActiveSelf != (state == Locked)) locks[i].SetActive(state == Locked);
        }
    }

    /// <summary>A tile's click: an open level plays as the play button would play it; a locked one names the level to finish.</summary>
    public void Choose(int level)
    {
        int frontier = Frontier;
        if (level > frontier)
        {
            Buttons.buttonScript?.PlaySoundClick();
            Toast.Show($"Finish level {frontier} to open level {level}");
            return;
        }
        var selector = LevelSelector.Instance;
        if (selector != null)
        {
            selector.levelCounter = level;
            // The chosen level stands; the start-up preselection must not take it back.
            selector.getLevels = true;
        }
        var buttons = Buttons.buttonScript;
        if (buttons == null) return;
        buttons.levelCounter = level;
        var lives = LivesCheck.livesCheckScript;
        bool hasLives = lives != null && (lives.totalLives > 0 || lives.infinity_lives);
        if (level == frontier && !hasLives)
        {
            buttons.PlaySoundClick();
            Toast.Show("The next level needs a life");
            return;
        }
        buttons.play();
    }
}
