using System.Collections;
using Brivolt.Engine;

namespace Brivolt.Game.Menus;

/// <summary>Types its text widget's text out one character at a time, like a typewriter.</summary>
public class TextTypper : Behaviour
{
    public const float CharacterSeconds = 0.03f;

    public UiText? txt;
    public string story = "";

    public override void Awake()
    {
        txt = GetComponent<UiText>();
        if (txt == null) { Log.Warn($"TextTypper on '{Name}' has no text to type"); return; }
        story = txt.Text;
        txt.Text = "";
        StartCoroutine(PlayText());
    }

    IEnumerator PlayText()
    {
        // Deadlines are absolute game times, so frame lengths never add up to a slower typist.
        float due = Time.Elapsed;
        foreach (char c in story)
        {
            if (txt.IsAlive()) txt!.Text += c;
            due += CharacterSeconds;
            yield return new WaitUntil(() => Time.Elapsed >= due - 1e-4f);
        }
    }
}
