using System.Collections;
using Brivolt.Engine;

namespace Brivolt.Game.Menus;

/// <summary>Shows the title card for 3 seconds, then opens the main menu; a click or a key opens it at once.</summary>
public class Intro : Behaviour
{
    public const float Seconds = 3f;

    bool _leaving;

    public override void Start() => StartCoroutine(wait());

    public override void Update()
    {
        if (_leaving || !SkipAsked()) return;
        // A returning player should not have to sit through the card every time.
        Open();
    }

    IEnumerator wait()
    {
        yield return new WaitForSeconds(Seconds);
        Open();
    }

    void Open()
    {
        if (_leaving) return;
        _leaving = true;
        Scenes.Load(SceneNames.MainMenu);
    }

    bool SkipAsked()
    {
        if (Input.BackPressed || Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space)) return true;
        for (int i = 0; i < Input.TouchCount; i++)
            if (Input.GetTouch(i).Phase == TouchPhase.Began) return true;
        return false;
    }
}
