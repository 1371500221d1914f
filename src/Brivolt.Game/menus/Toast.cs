using Brivolt.Engine;

namespace Brivolt.Game.Menus;

/// <summary>A short line shown at the bottom of the screen for a moment ("Copied to the clipboard").</summary>
public class Toast : Behaviour
{
    [ThreadStatic] public static Toast? Instance;

    public UiText? text;
    /// <summary>Real seconds the line stays, so a paused game still lets it go.</summary>
    public float seconds = 2.5f;
    float _left;

    public override void Awake() => Instance = this;

    public override void Start() => Hide();

    /// <summary>Shows the line in the scene's toast; without one it is only logged.</summary>
    public static void Show(string line)
    {
        if (Instance.IsAlive()) Instance!.Say(line);
        else Log.Info("toast: " + line);
    }

    public void Say(string line)
    {
        if (text.IsAlive()) text!.Text = line;
        _left = seconds;
        SetAlpha(1f);
    }

    public override void Update()
    {
        if (_left <= 0f) return;
        _left -= Time.UnscaledDeltaTime;
        // The last half second fades out.
        SetAlpha(Math.Clamp(_left / 0.5f, 0f, 1f));
    }

    public bool Showing => _left > 0f;

    void Hide() => SetAlpha(0f);

    void SetAlpha(float a)
    {
        var e = GetComponent<UiElement>();
        if (e != null) e.Alpha = a;
    }
}
