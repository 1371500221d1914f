using System.Collections;
using Brivolt.Engine;

namespace Brivolt.Game.Menus;

/// <summary>Shows the title card for 3 seconds, then opens the main menu.</summary>
public class Intro : Behaviour
{
    public const float Seconds = 3f;

    public override void Start() => StartCoroutine(wait());

    IEnumerator wait()
    {
        yield return new WaitForSeconds(Seconds);
        Scenes.Load(SceneNames.MainMenu);
    }
}
