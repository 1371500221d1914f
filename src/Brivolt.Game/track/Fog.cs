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

    /// <summary>Fog colour of a theme index; an index without a theme fogs as the blue one.</summary>
    public static Color ColorFor(int theme) => (ThemeCatalogue.Of(theme) ?? ThemeCatalogue.All[ThemeCatalogue.Blue]).Fog;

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
