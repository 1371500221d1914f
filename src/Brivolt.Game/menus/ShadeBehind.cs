using Brivolt.Engine;

namespace Brivolt.Game.Menus;

/// <summary>A backdrop that fades in while a sliding panel's flag shows it, so the panel too dims what lies behind.</summary>
public sealed class ShadeBehind : Behaviour
{
    public Animator? panel;
    public string flag = "";

    public override void Update()
    {
        var own = GetComponent<Animator>();
        if (own == null || !panel.IsAlive()) return;
        bool shown = panel!.GetBool(flag);
        if (own.GetBool(flag) != shown) own.SetBool(flag, shown);
    }
}
