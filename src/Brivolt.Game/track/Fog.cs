using System.Collections;
using Brivolt.Engine;
using Brivolt.Game.Menus;
using Brivolt.Game.Progress;

namespace Brivolt.Game.Track;

/// <summary>Tints the scene fog with the selected theme's colour during the first moments of a scene.</summary>
public class Fog : Behaviour
{
    public const float FogStart = 7f;
    public const float FogEnd = 65f;
    /// <summary>How long the fog keeps being applied, so theme loads that land late still show.</summary>
    public const float ApplySeconds = 0.7f;

    public bool firstTry;

    bool _changing;
    int _applied = -1;

    /// <summary>Fog colour of a theme index: 0 blue, 1 yellow, 2 pink, 3 black; anything else as blue.</summary>
    public static Color ColorFor(int theme) => theme switch
    {
        1 => new Color(0.8f, 0.8f, 0.6f),
        2 => new Color(0.2f, 0.1f, 0.1f),
        3 => new Color(0.1f, 0.1f, 0.1f),
        _ => new Color(0.8f, 0.8f, 0.8f),
    };

    public override void Start()
    {
        // The selected theme must be current before the first frame applies it.
        SaveSystem.Instance?.Load();
    }

    public override void Update()
    {
        if (Scenes.ActiveName == SceneNames.LevelDesign) return;
        // The menu's themes panel changes the theme while the scene runs: the fog follows it there.
        int theme = ThemesSelect.themesSelectScript?.index ?? 0;
        if (firstTry && Scenes.ActiveName == SceneNames.MainMenu && theme != _applied)
        {
            firstTry = false;
            _changing = false;
        }
        if (firstTry) return;
        _applied = theme;
        var r = Runtime.Current.Render;
        r.Fog = true;
        r.FogStart = FogStart;
        r.FogEnd = FogEnd;
        r.FogColor = ColorFor(ThemesSelect.themesSelectScript?.index ?? 0);
        if (_changing) return;
        _changing = true;
        StartCoroutine(changeFog());
    }

    IEnumerator changeFog()
    {
        yield return new WaitForSeconds(ApplySeconds);
        firstTry = true;
    }
}
