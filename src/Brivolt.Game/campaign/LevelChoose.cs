using System.Globalization;
using Brivolt.Engine;

namespace Brivolt.Game.Campaign;

/// <summary>A bare level chooser for trying levels out: a number, plus, minus and play, with no checks.</summary>
public class LevelChoose : Behaviour
{
    public int levels;
    public UiText? levelText;

    public override void Update()
    {
        if (levelText.IsAlive()) levelText!.Text = levels.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Loads the scene of build index <see cref="levels"/>; an index no scene has is only logged.</summary>
    public void Play() => Scenes.Load(levels);

    public void Plus() => levels += 1;

    public void Minus() => levels -= 1;
}
