using Brivolt.Engine;
using Brivolt.Game.Looks;

namespace Brivolt.Game.Menus;

/// <summary>The menu's decoration ball: wears the confirmed skin or country ball and rolls round again past the screen's edge.</summary>
public class MenuBall : Behaviour
{
    public float fromX = -16f;
    public float toX = 16f;
    /// <summary>Below this the ball has left the track somehow: it starts over.</summary>
    public float lostBelowY = -8f;

    float _startY;
    GameObject? _look;
    (bool skin, int index) _worn = (true, -1);

    public override void Start()
    {
        _startY = Transform.Position.Y;
        // Runs after the ball's own start, which loaded the wardrobe from the progress record.
        Dress();
    }

    /// <summary>What the ball wears now: the confirmed skin, or the confirmed country ball.</summary>
    static (bool skin, int index) Worn()
    {
        if (BallSelect.Instance is { isBallsActive: false } && CountryBalls.Instance is { } c) return (false, c.ballSelectedIntCountry);
        return (true, BallSelect.Instance?.ballSelectedInt ?? 0);
    }

    void Dress()
    {
        var worn = Worn();
        if (worn == _worn && _look.IsAlive()) return;
        _worn = worn;
        if (_look.IsAlive()) GameObject.Destroy(_look);
        _look = null;
        var own = GetComponent<MeshRenderer>();
        bool known = worn.skin ? worn.index is >= 0 and < BallSelect.SkinCount : worn.index >= 0 && worn.index < CountryFlags.Count;
        if (known)
        {
            _look = worn.skin ? BallLooks.SkinModel(worn.index, Transform) : BallLooks.CountryModel(worn.index, Transform);
            _look.Name = "MenuBallLook";
        }
        // The look draws the ball; the plain sphere stays only for its shadow (or in place of an unknown look).
        if (own != null) own.Color = own.Color.WithAlpha(known ? 0f : 1f);
    }

    public override void Update()
    {
        // A confirm on the skin screens changes what the ball wears at once.
        Dress();
        var p = Transform.Position;
        if (p.X > toX || p.Y < lostBelowY) Transform.Position = p with { X = fromX, Y = _startY };
    }
}
