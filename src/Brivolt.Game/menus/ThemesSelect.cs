using Brivolt.Engine;

namespace Brivolt.Game;

/// <summary>The theme selector; its behaviour arrives with the themes issue.</summary>
public class ThemesSelect : Behaviour
{
    public static ThemesSelect? themesSelectScript;

    public int index;
    public bool random;

    public override void Awake() => themesSelectScript = this;
}
