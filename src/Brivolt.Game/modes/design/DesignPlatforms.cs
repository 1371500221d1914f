using System.Numerics;
using Brivolt.Engine;

namespace Brivolt.Game.Modes.Design;

/// <summary>
/// Test play of the simple tap pieces of a designed level: one tap moves an up or down piece one unit,
/// and a self-moving ground slides to height 0 by itself when the ball reaches it.
/// </summary>
public class DesignPlatforms : Behaviour
{
    [ThreadStatic] public static DesignPlatforms? Instance;
    public const float TapSpeed = 6f, SelfSpeed = 7f;

    public bool shortUpBool, shortDownBool, shortupSpikeBool, shortDownSpikeBool, longUpBool, selfGroundBool;
    public bool move0;
    public bool move1;
    public bool moveSelfGround;
    public Vector3 homePosition;
    public bool transformBool;
    bool _started;

    bool UpKind => shortUpBool || shortupSpikeBool || longUpBool;
    bool DownKind => shortDownBool || shortDownSpikeBool;

    public override void Awake() => Instance = this;

    public override void Start() => StartUp();

    void StartUp()
    {
        if (_started) return;
        _started = true;
        homePosition = Transform.Position;
        SetKind(GameObject.Tag);
    }

    public void SetKind(string tag)
    {
        if (tag is not ("ShortUp" or "ShortDown" or "ShortUpSpike" or "ShortDownSpike" or "LongUp" or "SelfGround")) return;
        shortUpBool = tag == "ShortUp";
        shortDownBool = tag == "ShortDown";
        shortupSpikeBool = tag == "ShortUpSpike";
        shortDownSpikeBool = tag == "ShortDownSpike";
        longUpBool = tag == "LongUp";
        selfGroundBool = tag == "SelfGround";
    }

    /// <summary>A self-moving ground's height for an attempt: −3 to 3, never the track's own 0.</summary>
    public static float RandomSelfHeight()
    {
        int h = Rng.Range(-3, 4);
        return h == 0 ? 2f : h;
    }

    public override void Update()
    {
        if (!transformBool) return;
        move0 = move1 = false;
        Transform.Position = selfGroundBool ? new Vector3(Transform.Position.X, RandomSelfHeight(), 0f) : homePosition;
    }

    public override void OnTap()
    {
        if (move0 || move1 || selfGroundBool) return;
        float y = Transform.Position.Y;
        if (UpKind)
        {
            if (y == -1f) move0 = true;
            else if (y == 0f) move1 = true;
        }
        else if (DownKind)
        {
            if (y == 1f) move0 = true;
            else if (y == 0f) move1 = true;
        }
    }

    public override void FixedUpdate()
    {
        var p = Transform.Position;
        if (moveSelfGround) Slide.Toward(Transform, new Vector3(p.X, 0f, 0f), SelfSpeed);
        if (move0) Slide.Toward(Transform, new Vector3(p.X, 0f, 0f), TapSpeed);
        else if (move1) Slide.Toward(Transform, new Vector3(p.X, UpKind ? 1f : -1f, 0f), TapSpeed);
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (selfGroundBool && other.CompareTag(Balls.BallRules.Tag)) moveSelfGround = true;
    }
}

/// <summary>
/// The spikes of a spiked tap piece: they ride on the piece while it is edited, and in play they stay at the height
/// the piece was placed at, so the tapped piece rises over them (covering a spiked pit) or sinks away under them.
/// </summary>
public class DesignSpikes : Behaviour
{
    /// <summary>Spikes stand this far above the piece's centre: on its top.</summary>
    public const float OnTop = 0.5f;
    public DesignPlatforms? piece;

    public override void FixedUpdate() => Hold();
    public override void LateUpdate() => Hold();

    void Hold()
    {
        if (piece == null || !piece.IsActiveAndEnabled) return;
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, piece.homePosition.Y + OnTop, p.Z);
    }
}
