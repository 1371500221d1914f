using Brivolt.Engine;
using Brivolt.Game.Balls;
using Brivolt.Game.Campaign;

namespace Brivolt.Game.Menus;

/// <summary>On the skin screen, tells how a locked skin is earned, where the choose button would be.</summary>
public class SkinLockHint : Behaviour
{
    public BallSelect? ballSelect;
    public GameObject? hint;
    public UiText? hintText;

    public override void Update()
    {
        var b = ballSelect.IsAlive() ? ballSelect : BallSelect.Instance;
        if (b == null || !hint.IsAlive()) return;
        int i = b.index;
        bool locked = i >= 0 && i < BallSelect.SkinCount && !b.IsOwned(i);
        hint!.SetActive(locked);
        // The finish grants a skin as the level before its unlock level is completed.
        if (locked && hintText != null) hintText.Text = $"Finish level {SkinCatalogue.All[i].UnlockLevel - 1} to unlock";
    }
}
