using System.Numerics;
using Brivolt.Engine;

namespace Brivolt.Game.Menus;

/// <summary>Panels shown by scale 1 and hidden by scale 0: they stay active, so they can still be found by name.</summary>
public static class PanelScale
{
    public static void Set(GameObject? panel, bool shown)
    {
        if (!panel.IsAlive()) return;
        float s = shown ? 1f : 0f;
        panel!.Transform.LocalScale = new Vector3(s, s, s);
    }

    public static bool IsShown(GameObject? panel) =>
        panel.IsAlive() && panel!.ActiveInHierarchy && MathF.Abs(panel.Transform.LocalScale.X) > 0.5f;
}
