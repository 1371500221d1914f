using Brivolt.Engine;

namespace Brivolt.Game.Menus;

/// <summary>
/// Keeps the whole reference layout on screen at any window shape: a narrower window than the reference
/// scales by its width, a wider one by its height, so corners never run into each other.
/// </summary>
public class CanvasFit : Behaviour
{
    public override void Awake() => Fit();
    public override void Update() => Fit();

    void Fit()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas == null || Screen.Height <= 0 || canvas.ReferenceResolution.Y <= 0) return;
        float reference = canvas.ReferenceResolution.X / canvas.ReferenceResolution.Y;
        canvas.MatchWidthOrHeight = Screen.Width / Screen.Height < reference ? 0f : 1f;
    }
}
