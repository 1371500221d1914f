/*
 * Turns the object's name into type flags once, in Start, and lets those flags decide how the
 * platform answers. OnTap and OnTriggerEnter move nothing themselves: they set state flags, and
 * FixedUpdate reads these on each physics step and moves the platform through Slide.Toward.
 * EndlessBot times its taps by the same flags and TapTarget, so a change in their meaning changes
 * its play too.
 */
using System.Numerics;
using Brivolt.Engine;

namespace Brivolt.Game.Modes.Endless;

/// <summary>
/// The movable platforms inside the endless pieces, one behaviour for every type: the object's own name says
/// which. Taps and the ball's arrival start straight slides to a fixed height or along the track.
/// </summary>
public class EndlessPlatforms : Behaviour
{
    public const string BlockMoveSoundName = "BlockMoveSound";
    public const float MoveGroundRun = 10f;

    public const float SinkDepth = -7f, SinkSpeed = 4.5f, LockSpeed = 8f, MoveGroundSpeed = 6f, SelfMoveSpeed = 7f, TapSpeed = 10f;

    Vector3 targetMoveGround;
    Vector3 _targetFromPiece;
    public AudioSource? blockMoveSound;
    public bool moveGround;
    public bool selfMoveGround;
    public bool stopGround;
    public bool selfGroundBool;
    public bool moveGroundBool;
    public bool move0;
    public bool move1;
    public bool minusStop;
    public bool zeroStop;
    public bool plusStop;
    public bool moveStop;
    public bool firstMoveStop;
    public bool canMove;

    /// <summary>The height a tap sends a move0 or move1 platform to.</summary>
    public float? TapTarget => move1 ? 1f : move0 ? 0f : null;

    public Vector3 TargetMoveGround => targetMoveGround;

    /// <summary>
    /// Nothing in this class clears the three level flags, so once one is set, later taps on a
    /// StopGround do nothing.
    /// </summary>
    public bool IsLocked => minusStop || zeroStop || plusStop;

    public override void Start()
    {
        blockMoveSound = GameObject.Find(BlockMoveSoundName)?.GetComponent<AudioSource>();
        SetTypeFromName(Name);
    }

    /// <summary>Sets the type flags from an object name (its own, which copies keep).</summary>
    public void SetTypeFromName(string name)
    {
        switch (name)
        {
            case "ShortUp": case "LongUp": move1 = true; break;
            case "ShortDown": case "SpikeUp": case "SpikeDown": case "LongDown": move0 = true; break;
            case "MoveGround":
                moveGround = true;
                targetMoveGround = Transform.Position + new Vector3(MoveGroundRun, 0f, 0f);
                // Kept against the piece too, so the end point moves with the world when its origin moves.
                _targetFromPiece = targetMoveGround - (Transform.Parent?.Position ?? Vector3.Zero);
                break;
            case "SelfMoveGround": selfMoveGround = true; break;
            case "StopGround": stopGround = true; break;
        }
    }

    public override void OnTap()
    {
        if (stopGround)
        {
            if (IsLocked) return;
            float y = Transform.Position.Y;
            // The first match wins, so the middle band begins just above -0.5: at 0.4 the platform
            // locks to 0, at -0.5 to -1. Between 1.1 and 1.2 no band matches, and the tap is
            // dropped with the arrows left showing.
            if (y <= -0.5f) Lock(ref minusStop);
            else if (y >= -0.6f && y <= 1.1f) Lock(ref zeroStop);
            else if (y >= 1.2f) Lock(ref plusStop);
            else return;
            HideArrows();
            return;
        }
        // A toggle: a second tap halts the run where it is, a third resumes it towards the same
        // end.
        if (moveGround) { moveGroundBool = !moveGroundBool; return; }
        if (canMove) return;
        blockMoveSound?.Play();
        canMove = true;
        HideArrows();
    }

    void Lock(ref bool level)
    {
        // Ends the sinking, which would otherwise pull towards SinkDepth against the chosen level.
        moveStop = false;
        level = true;
    }

    void HideArrows()
    {
        foreach (var c in Transform.Children.ToArray())
            if (c.GameObject.Name == "Arrow") c.GameObject.SetActive(false);
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        if (selfMoveGround) selfGroundBool = true;
        // firstMoveStop lets the sinking start only once; without it a ball entering again would
        // set a locked platform sinking.
        if (stopGround && !firstMoveStop)
        {
            moveStop = true;
            firstMoveStop = true;
        }
    }

    public override void FixedUpdate()
    {
        var t = Transform;
        if (moveStop) Vertical(SinkDepth, SinkSpeed);
        if (minusStop) Vertical(-1f, LockSpeed);
        if (zeroStop) Vertical(0f, LockSpeed);
        if (plusStop) Vertical(1f, LockSpeed);
        // Must come before the slide that uses it. With the piece at x 1120 and an offset of 13
        // the end is 1133; after the world moves back by 1000 the piece is at 120 and the end at
        // 133.
        if (moveGround && Transform.Parent is { } piece) targetMoveGround = piece.Position + _targetFromPiece;
        if (moveGroundBool) Slide.Toward(t, targetMoveGround, MoveGroundSpeed);
        if (selfGroundBool) Slide.Toward(t, new Vector3(t.Position.X, 0f, 0f), SelfMoveSpeed);
        if (canMove && TapTarget is float h) Vertical(h, TapSpeed);
    }

    void Vertical(float y, float speed)
    {
        var p = Transform.Position;
        Slide.Toward(Transform, new Vector3(p.X, y, p.Z), speed);
    }
}
