using System.Collections;
using Brivolt.Engine;

namespace Brivolt.Game;

/// <summary>
/// The two mechanisms every scene change and panel uses: named animation flags on panels, and the
/// closing transition followed by a load 2 seconds of game time later.
/// </summary>
public static class SceneChange
{
    /// <summary>Seconds of game time between the closing transition and the load.</summary>
    public const float Delay = 2f;

    /// <summary>The closing transition's flag on the overlay tagged "Transition".</summary>
    public const string TransitionFlag = "StartScene";

    /// <summary>Sets a named animation flag on an object's animator; a missing object or animator is logged.</summary>
    public static void SetFlag(GameObject? panel, string flag, bool value = true)
    {
        var animator = panel.IsAlive() ? panel!.GetComponent<Animator>() : null;
        if (animator == null) { Log.Warn($"no animator for flag '{flag}' on '{panel?.Name ?? "(missing)"}'"); return; }
        animator.SetBool(flag, value);
    }

    public static void SetFlag(Animator? animator, string flag, bool value = true)
    {
        if (!animator.IsAlive()) { Log.Warn($"no animator for flag '{flag}'"); return; }
        animator!.SetBool(flag, value);
    }

    /// <summary>Starts the closing transition on the given overlay (or the one tagged "Transition").</summary>
    public static void Close(GameObject? overlay = null) =>
        SetFlag(overlay.IsAlive() ? overlay : GameObject.FindWithTag("Transition"), TransitionFlag);

    /// <summary>Routine body: waits <see cref="Delay"/> seconds of game time, then loads the scene by name.</summary>
    public static IEnumerator LoadAfterDelay(string sceneName)
    {
        Runtime.Current.Scenes.ChangeComing = true;
        yield return new WaitForSeconds(Delay);
        Scenes.Load(sceneName);
    }

    /// <summary>Routine body: waits <see cref="Delay"/> seconds of game time, then loads the scene by build index.</summary>
    public static IEnumerator LoadAfterDelay(int buildIndex)
    {
        Runtime.Current.Scenes.ChangeComing = true;
        yield return new WaitForSeconds(Delay);
        Scenes.Load(buildIndex);
    }
}
