using System.Collections;
using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Balls;
using Brivolt.Game.Track;

namespace Brivolt.Game.Modes.Design;

/// <summary>
/// The designed level's test ball: rolls at 5.5 four seconds after it is first shown, reacts to fans and
/// gravity, and on a death or the finish holds at the start for 2 seconds while the level is put back. The
/// forward push and the camera roll after a gravity flip are the shared ball's; it never breaks into debris.
/// </summary>
public class PlayerLevelDesign : RollingBall
{
    [ThreadStatic] public static PlayerLevelDesign? Instance;

    public static readonly Vector3 StartPosition = new(-4f, 0.8f, 0f);
    public const float StartDelay = 4f, ResetSeconds = 2f;

    public GameObject? finishPanel;
    /// <summary>
    /// The reset flag: raised by a death, the finish and the editor's return to editing. It is the one flag the
    /// grounds watch, so what the ball raises they see in the same step.
    /// </summary>
    public bool transformposition
    {
        get => LevelDesignReset.Active;
        set => LevelDesignReset.Active = value;
    }
    public GameObject[] swipeGrounds = Array.Empty<GameObject>();

    bool _releasing;
    Routine? _release;

    public override BallMode Mode => BallMode.LevelDesign;

    // The test ball leaves no debris: a death only puts it back at the start.
    public override (GameObject? debris, Rigidbody[]? bodies) DebrisOf(int skinIndex) => (null, null);
    protected override void KeepDebris(int skinIndex, GameObject? debris, Rigidbody[]? bodies) { }

    /// <summary>Whether the ball has come to the finish since the scene opened.</summary>
    public int Finishes { get; private set; }

    public override void Awake() => Instance = this;

    public override void Start()
    {
        Instance = this;
        StartCoroutine(Speedstart());
        myRigid = GetComponent<Rigidbody>();
    }

    public IEnumerator Speedstart()
    {
        yield return new WaitForSeconds(StartDelay);
        speed = BallRules.CampaignSpeed;
    }

    // Hidden routines are dropped: a pending release must not fire while editing.
    public override void OnDisable()
    {
        StopAllCoroutines();
        _release = null;
        _releasing = false;
    }

    public override void Update()
    {
        swipeGrounds = GameObject.FindGameObjectsWithTag("SwipeGround");
        RollCamera();
    }

    public override void FixedUpdate()
    {
        if (transformposition) ApplyReset();
        // Held at the start while the level is put back.
        if (myRigid is { IsKinematic: false }) base.FixedUpdate();
    }

    void ApplyReset()
    {
        Transform.Position = StartPosition;
        if (myRigid != null) { myRigid.IsKinematic = true; myRigid.Velocity = Vector3.Zero; }
        var editor = LevelDesign.Instance;
        if (editor != null)
        {
            bool firstBridgeUp = true, firstGravity = true;
            for (int i = 0; i < editor.lists.Length; i++)
            {
                var g = editor.Slot(i);
                if (g == null) continue;
                switch (g.Tag)
                {
                    case "LongUp" or "ShortUp" or "ShortDown" or "ShortUpSpike" or "ShortDownSpike" or "SelfGround":
                        if (g.GetComponent<DesignPlatforms>() is { } d)
                        {
                            d.transformBool = true;
                            if (g.Tag == "SelfGround") d.moveSelfGround = false;
                        }
                        break;
                    case "BridgesUp" when firstBridgeUp:
                        firstBridgeUp = false;
                        FreshBridge(editor, i, "BridgesUp");
                        break;
                    case "BridgesDown": FreshBridge(editor, i, "BridgesDown"); break;
                    case "Gravity" when firstGravity:
                        firstGravity = false;
                        editor.lists[i] = editor.Fresh(g, "Gravity");
                        break;
                    case "SwipeGround": editor.lists[i] = editor.Fresh(g, "SwipeGround"); break;
                }
            }
        }
        if (!_releasing)
        {
            _releasing = true;
            _release = StartCoroutine(positionBOOL());
        }
    }

    static void FreshBridge(LevelDesign editor, int slot, string tag)
    {
        var made = editor.Fresh(editor.lists[slot]!, tag);
        editor.lists[slot] = made;
        foreach (var b in made.GetComponentsInChildren<BridgeFalling>(true)) { b.Enabled = true; b.isGoingDown = b.isGoingUp = false; }
    }

    /// <summary>The release 2 seconds after a reset began.</summary>
    public IEnumerator positionBOOL()
    {
        yield return new WaitForSeconds(ResetSeconds);
        transformposition = false;
        _releasing = false;
        if (myRigid != null) myRigid.IsKinematic = false;
        var editor = LevelDesign.Instance;
        if (editor == null) yield break;
        bool firstBridgeUp = true;
        for (int i = 0; i < editor.lists.Length; i++)
        {
            var g = editor.Slot(i);
            if (g == null) continue;
            switch (g.Tag)
            {
                case "Vent" or "JumpGround":
                    foreach (var v in g.GetComponentsInChildren<Ventilator>(true)) v.isRotating = v.playerStep = false;
                    break;
                // A tube shrinks the ball again on the next attempt.
                case "Tube":
                    foreach (var t in g.GetComponentsInChildren<ShrinkBall>(true)) t.isShrinked = false;
                    break;
                case "SelfGround":
                    if (g.GetComponent<DesignPlatforms>() is { } s) s.moveSelfGround = s.transformBool = false;
                    break;
                case "BridgesUp" when firstBridgeUp:
                    firstBridgeUp = false;
                    FreshBridge(editor, i, "BridgesUp");
                    break;
                case "BridgesDown": FreshBridge(editor, i, "BridgesDown"); break;
                case "LongUp" or "ShortUp" or "ShortDown" or "ShortUpSpike" or "ShortDownSpike":
                    if (g.GetComponent<DesignPlatforms>() is { } d) d.transformBool = false;
                    break;
            }
        }
    }

    public override void OnTriggerEnter(Collider other)
    {
        switch (TriggerReactions.For(other.Tag, BallMode.LevelDesign))
        {
            case TriggerReaction.Death:
                ReleaseLifts();
                transformposition = true;
                gravityBool = rotateCameraBool = false;
                Physics.Gravity = TriggerReactions.NormalGravity;
                break;
            case TriggerReaction.Vent: TriggerReactions.Vent(other, myRigid); break;
            case TriggerReaction.Gravity: FlipGravity(); break;
            case TriggerReaction.Finish:
                Finishes++;
                finishPanel?.SetActive(true);
                ReleaseLifts();
                transformposition = true;
                speed = 0f;
                Physics.Gravity = TriggerReactions.NormalGravity;
                break;
            case TriggerReaction.UnShrink: TriggerReactions.UnShrink(Transform); break;
        }
    }

    void ReleaseLifts()
    {
        foreach (var lift in swipeGrounds)
        {
            if (lift.GetComponent<SwipeGround>() is { } s) s.player = false;
            Transform.SetParent(null);
            Transform.LocalScale = TriggerReactions.NormalScale;
            if (myRigid != null) myRigid.Constraints = RigidbodyConstraints.None;
            speed = BallRules.CampaignSpeed;
        }
    }
}
