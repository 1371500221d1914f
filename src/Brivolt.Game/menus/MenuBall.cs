using Brivolt.Engine;
using Brivolt.Game.Content;

namespace Brivolt.Game;

/// <summary>The menu's decoration ball: wears the chosen skin's colour and rolls round again past the screen's edge.</summary>
public class MenuBall : Behaviour
{
    public float fromX = -16f;
    public float toX = 16f;
    /// <summary>Below this the ball has left the track somehow: it starts over.</summary>
    public float lostBelowY = -8f;

    float _startY;

    public override void Start()
    {
        _startY = Transform.Position.Y;
        // Runs after the ball's own start, which loaded the wardrobe from the progress record.
        var look = GetComponent<MeshRenderer>();
        var skins = LevelScaffold.SkinColors;
        if (look != null && BallSelect.Instance is { isBallsActive: true } b && b.index >= 0 && b.index < skins.Length)
            look.Color = skins[b.index].main;
    }

    public override void Update()
    {
        var p = Transform.Position;
        if (p.X > toX || p.Y < lostBelowY) Transform.Position = p with { X = fromX, Y = _startY };
    }
}
