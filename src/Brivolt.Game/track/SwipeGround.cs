using System.Collections;
using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Balls;

namespace Brivolt.Game.Track;

/// <summary>
/// The lift: the ball boards it 0.3 s after entering, rides it forward at 5.3 to the x of <see cref="target"/>,
/// and the player raises or lowers it meanwhile by holding a finger still on the upper or lower half of the
/// screen (on the desktop also by holding Up/W or Down/S).
/// </summary>
public class SwipeGround : Behaviour
{
    public const float BoardDelay = 0.3f;
    public const float RideSpeed = 5.3f;
    public const float LiftSpeed = 6f;
    /// <summary>How far the lift's goal lies above or below it while a finger holds it.</summary>
    public const float LiftReach = 8f;
    /// <summary>The lift is moved up only below this height and down only above its negative.</summary>
    public const float HeightLimit = 2f;
    /// <summary>The ball's local scale aboard; the lift's own scale makes it look its normal size.</summary>
    public static readonly Vector3 SeatedScale = new(0.18f, 1.48f, 0.5f);
    public static readonly Vector3 NormalScale = new(0.7f, 0.7f, 0.7f);

    public bool player;
    public GameObject? playerObject;
    public GameObject? backSeat;
    public Transform? target;
    public bool isOver;

    bool HasTarget => target != null && !target.GameObject.Destroyed;

    // The ball whose speed the lift sets; the mode balls may be replaced while the scene runs, so they are looked up anew.
    IBall? _ball;
    bool _followsTaggedBall;

    IBall? Ball => _followsTaggedBall ? BallRules.Of(playerObject) : _ball ??= BallRules.Of(playerObject);

    public override void Start()
    {
        var sceneBall = BallRules.InScene();
        // Until a campaign ball shows up, the lift keeps taking whatever ball is tagged "Player".
        _followsTaggedBall = sceneBall is not { Mode: BallMode.Campaign };
        if (_followsTaggedBall) playerObject = GameObject.FindWithTag(BallRules.Tag);
        // A lift built before the campaign ball finds it itself.
        else if (!playerObject.IsAlive()) playerObject = sceneBall!.GameObject;
    }

    public override void Update()
    {
        // The mode's ball object lasts the scene; it is looked up again only once it is gone or retagged,
        // since a search of the whole scene every frame is what a long endless run cannot afford.
        if (_followsTaggedBall && (!playerObject.IsAlive() || !playerObject!.CompareTag(BallRules.Tag)))
            playerObject = GameObject.FindWithTag(BallRules.Tag);
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(BallRules.Tag)) return;
        StartCoroutine(BallRules.Of(other)?.Mode switch
        {
            BallMode.LevelDesign => GoLevelDesign(),
            BallMode.Endless => GoEndless(),
            BallMode.RandomLevels => GoRandomLevels(),
            _ => Go(),
        });
    }

    public IEnumerator Go() { yield return new WaitForSeconds(BoardDelay); Board(); }
    public IEnumerator GoEndless() { yield return new WaitForSeconds(BoardDelay); Board(); }
    public IEnumerator GoRandomLevels() { yield return new WaitForSeconds(BoardDelay); Board(); }
    public IEnumerator GoLevelDesign() { yield return new WaitForSeconds(BoardDelay); Board(); }

    void Board()
    {
        player = true;
        SetBallSpeed(0f);
        backSeat?.SetActive(true);
        if (!playerObject.IsAlive()) return;
        var ball = playerObject!.Transform;
        // Boarding again each step must not touch a seated ball: every touch would set it down anew and,
        // over a long ride, let it sink through the seat.
        if (ball.Parent != Transform) ball.SetParent(Transform);
        if (ball.LocalScale != SeatedScale) ball.LocalScale = SeatedScale;
        if (ball.Rotation != Quaternion.Identity) ball.Rotation = Quaternion.Identity;
        if (playerObject.GetComponent<Rigidbody>() is { } rb && rb.Constraints != RigidbodyConstraints.FreezeRotation) rb.Constraints = RigidbodyConstraints.FreezeRotation;
    }

    void Arrive()
    {
        if (playerObject.IsAlive())
        {
            var ball = playerObject!.Transform;
            if (ball.Parent == Transform) ball.SetParent(null);
            ball.LocalScale = NormalScale;
            if (playerObject.GetComponent<Rigidbody>() is { } rb) rb.Constraints = RigidbodyConstraints.None;
        }
        if (Ball is { } b) b.Speed = b.RunningSpeed;
        isOver = true;
        player = false;
    }

    void SetBallSpeed(float speed)
    {
        if (Ball is { } b) b.Speed = speed;
    }

    public override void FixedUpdate()
    {
        // Exact: the ride lands on the target's x, and a target at the start x ends the ride at once.
        if (HasTarget && Transform.Position.X == target!.Position.X && !isOver) Arrive();

        if (player && HasTarget)
        {
            var p = Transform.Position;
            Slide.Toward(Transform, new Vector3(target!.Position.X, p.Y, 0f), RideSpeed);
            // The endless mode's own pieces and HUD may touch the ball; it stays seated all the way.
            if (Ball is { Mode: BallMode.Endless }) Board();
        }

        if (player) Steer();
        if (player) HoldSeated();
        // A campaign lift without its ball only waits: for the ball (a trigger, then a routine), or a move of it or its goal.
        else if (!_followsTaggedBall && (isOver || !HasTarget || Transform.Position.X != target!.Position.X)) Sleep(untilMoved: Transform, orMoved: target);
    }

    // The seated ball moves with the lift as its child; a push from the rising lift would throw it on top of that.
    void HoldSeated()
    {
        if (playerObject.IsAlive() && playerObject!.Transform.Parent == Transform && playerObject.GetComponent<Rigidbody>() is { } rb)
        {
            var v = rb.Velocity;
            if (v.Y > 0f) rb.Velocity = new Vector3(v.X, 0f, v.Z);
        }
    }

    void Steer()
    {
        int dir = HeldDirection();
        var p = Transform.Position;
        // The limits are tested before the move, so the lift may pass them by one step.
        if (dir < 0 && p.Y > -HeightLimit) Slide.Toward(Transform, new Vector3(p.X, p.Y - LiftReach, 0f), LiftSpeed);
        else if (dir > 0 && p.Y < HeightLimit) Slide.Toward(Transform, new Vector3(p.X, p.Y + LiftReach, 0f), LiftSpeed);
    }

    /// <summary>+1 up, -1 down, 0 neither: a finger held still on the upper or lower half, else the arrow or W/S keys.</summary>
    static int HeldDirection()
    {
        if (Input.TouchCount > 0)
        {
            var t = Input.GetTouch(0);
            if (t.Phase == TouchPhase.Stationary)
            {
                float half = Screen.Height / 2f;
                if (t.Position.Y < half) return -1;
                if (t.Position.Y > half) return 1;
            }
        }
        bool upKey = Input.GetKey(Key.Up) || Input.GetKey(Key.W);
        bool downKey = Input.GetKey(Key.Down) || Input.GetKey(Key.S);
        return upKey == downKey ? 0 : upKey ? 1 : -1;
    }
}
