using System.Globalization;
using System.Text;
using Brivolt.Engine;

namespace Brivolt.Game.Modes.Design;

/// <summary>The designed level as the makers receive it: who sent it, then each slot's tag and whole height.</summary>
public static class LevelReport
{
    /// <summary>The first line (user, name field, e-mail field), then one line per slot; every line ends in a line feed.</summary>
    public static string Compose(string userName, string name, string email, IReadOnlyList<GameObject?> slots)
    {
        var sb = new StringBuilder();
        sb.Append(userName).Append(' ').Append(name).Append(' ').Append(email).Append('\n');
        foreach (var g in slots)
        {
            string tag = g.IsAlive() ? g!.Tag : "";
            int height = g.IsAlive() ? Height(g!.Transform.Position.Y) : 0;
            sb.Append(tag).Append("  ").Append(height.ToString(CultureInfo.InvariantCulture)).Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>A world height as a whole number, the fraction dropped toward zero; out-of-range values clamp.</summary>
    public static int Height(float y)
    {
        if (float.IsNaN(y)) return 0;
        double t = Math.Truncate((double)y);
        return t >= int.MaxValue ? int.MaxValue : t <= int.MinValue ? int.MinValue : (int)t;
    }
}
