using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Balls;

namespace Brivolt.Game.Track;

/// <summary>
/// A bridge piece: a tap builds it (its parts tagged "BridgesUp" slide into the track) or removes it (its parts
/// tagged "BridgesDown" slide out toward the viewer). Once the ball is on the piece, a tap is refused with "Too Late !".
/// </summary>
public class BridgeFalling : Behaviour
{
    public const float PartSpeed = 13f;
    /// <summary>Depth the parts of a removed bridge slide to.</summary>
    public const float RemovedDepth = -10f;
    public const string TooLateMessage = "Too Late !";
    /// <summary>The wooden skin builds a bridge by itself in the endless mode once the ball is nearer than this.</summary>
    public const float SelfBuildDistance = 13f;

    /// <summary>The bridge created last.</summary>
    [ThreadStatic] public static BridgeFalling? Instance;

    public TextLabel3D? tooLateText;
    public bool down;
    public bool up;
    public bool isGoingUp { get; set { field = value; Wake(); } }
    public bool isGoingDown { get; set { field = value; Wake(); } }
    public bool isPlayerMoving;
    public GameObject? player;
    IBall? _endlessBall;

    public override void Awake() => Instance = this;

    public override void Start()
    {
        // Only the endless ball has the wooden skin's bridge power.
        if (BallRules.InScene() is { Mode: BallMode.Endless } ball)
        {
            _endlessBall = ball;
            player = ball.GameObject;
        }
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(BallRules.Tag)) isPlayerMoving = true;
    }

    public override void OnTap()
    {
        if (isPlayerMoving)
        {
            if (isGoingUp || isGoingDown) return;
            ShowTooLate();
        }
        else if (down)
        {
            isGoingDown = true;
            isGoingUp = false;
        }
        else if (up)
        {
            isGoingUp = true;
            isGoingDown = false;
        }
    }

    void ShowTooLate()
    {
        if (!tooLateText.IsAlive()) return;
        tooLateText!.Text = TooLateMessage;
        tooLateText.Enabled = true;
        tooLateText.GameObject.SetActive(true);
    }

    public override void FixedUpdate()
    {
        // Neither built nor removed, and no wooden ball that could come near: nothing to do until a tap.
        if (!isGoingUp && !isGoingDown && !(up && _endlessBall != null)) { Sleep(); return; }
        if (up && !isGoingUp && WoodenBallNear()) isGoingUp = true;
        if (isGoingUp) MoveParts("BridgesUp", 0f);
        if (isGoingDown) MoveParts("BridgesDown", RemovedDepth);
    }

    // Skin power (Wooden): in the endless mode a buildable bridge builds itself as the ball comes near.
    bool WoodenBallNear() =>
        player.IsAlive() && _endlessBall is { } ball && SkinCatalogue.Has(ball.WornSkin, SkinPower.BuildsBridges)
        && Vector3.Distance(player!.Transform.Position, Transform.Position) < SelfBuildDistance;

    void MoveParts(string tag, float depth)
    {
        foreach (var part in Transform.Children)
        {
            if (!part.GameObject.CompareTag(tag)) continue;
            var p = part.Position;
            Slide.Toward(part, new Vector3(p.X, p.Y, depth), PartSpeed);
        }
    }
}
