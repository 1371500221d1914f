using System.Collections;
using Brivolt.Engine;

namespace Brivolt.Game.Screens;

/// <summary>
/// A way out of a plain scene (menu, end screen, error screen): the closing transition, then the load
/// 2 seconds later, started once however often its button is pressed; optionally by itself after a while.
/// </summary>
public sealed class SceneLink : Behaviour
{
    /// <summary>The scene <see cref="Go"/> opens by name; when null, <see cref="buildIndex"/> is used.</summary>
    public string? sceneName;
    public int buildIndex = -1;
    /// <summary>Seconds of game time after which the link follows itself; 0 never.</summary>
    public float autoAfter;

    public bool Going { get; private set; }

    public override void Start()
    {
        if (autoAfter > 0f) StartCoroutine(FollowLater());
    }

    IEnumerator FollowLater()
    {
        yield return new WaitForSeconds(autoAfter);
        Go();
    }

    public void Go()
    {
        if (sceneName != null) GoTo(sceneName);
        else GoTo(buildIndex);
    }

    public void GoTo(string scene)
    {
        if (Going) return;
        if (!Runtime.Current.Scenes.Has(scene)) { Log.Error($"no scene named '{scene}' to go to"); return; }
        Going = true;
        SceneChange.Close();
        StartCoroutine(SceneChange.LoadAfterDelay(scene));
    }

    public void GoTo(int index)
    {
        if (Going) return;
        if (!Runtime.Current.Scenes.Has(index)) { Log.Error($"no scene at build index {index} to go to"); return; }
        Going = true;
        SceneChange.Close();
        StartCoroutine(SceneChange.LoadAfterDelay(index));
    }
}
