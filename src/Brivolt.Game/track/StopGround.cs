using System.Collections;
using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Campaign;

namespace Brivolt.Game.Track;

/// <summary>
/// A ground that starts sinking when the ball arrives; a tap locks it at the nearest of three heights
/// (-1, 0 or 1) and, 0.3 s later, makes it kinematic again so it holds there.
/// </summary>
public class StopGround : Behaviour
{
    public const float SinkHeight = -7f;
    /// <summary>The lowest and highest of the three heights a tap settles it at.</summary>
    public const float LowestRest = -1f, HighestRest = 1f;
    public const float SinkSpeed = 4f;
    public const float SettleSpeed = 8f;
    public const float StopDelay = 0.3f;
    /// <summary>Where a designed level's test reset puts the ground back.</summary>
    public const float ResetHeight = 3f;

    public Rigidbody? rigid;
    public bool minus;
    public bool zero;
    public bool plus;
    public bool move { get; set { field = value; Wake(); } }
    public bool firstMove;
    public GameObject? arrow;

    Routine? _stopping;

    public override void Start() => rigid = GetComponent<Rigidbody>();

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player") || firstMove) return;
        move = true;
        if (rigid.IsAlive()) rigid!.IsKinematic = false;
        firstMove = true;
    }

    public override void OnTap()
    {
        if (minus || zero || plus) return;
        float y = Transform.Position.Y;
        if (y <= -0.5f) minus = true;
        else if (y <= 1.1f) zero = true;
        else if (y >= 1.2f) plus = true;
        // Between 1.1 and 1.2 the tap chooses nothing; a later one still can.
        else return;
        move = false;
        arrow?.SetActive(false);
    }

    public override void FixedUpdate()
    {
        if (Scenes.ActiveName == SceneNames.LevelDesign && LevelDesignReset.Active)
        {
            arrow?.SetActive(true);
            Transform.Position = new Vector3(Transform.Position.X, ResetHeight, 0f);
            firstMove = minus = zero = plus = move = false;
        }
        // Neither sinking nor locked, outside the editor: nothing to do until the ball or a tap comes.
        else if (!move && !minus && !zero && !plus && Scenes.ActiveName != SceneNames.LevelDesign) { Sleep(); return; }
        var p = Transform.Position;
        if (move) Slide.Toward(Transform, new Vector3(p.X, SinkHeight, p.Z), SinkSpeed);
        float? lockAt = minus ? LowestRest : zero ? 0f : plus ? HighestRest : null;
        if (lockAt is not float h) return;
        Slide.Toward(Transform, new Vector3(p.X, h, p.Z), SettleSpeed);
        // One pending stop is enough: a second would only make the body kinematic again.
        if (_stopping is not { Finished: false } && rigid.IsAlive() && !rigid!.IsKinematic) _stopping = StartCoroutine(stop());
    }

    /// <summary>Makes the body kinematic again 0.3 s of game time after it was started.</summary>
    public IEnumerator stop()
    {
        yield return new WaitForSeconds(StopDelay);
        if (rigid.IsAlive()) rigid!.IsKinematic = true;
    }
}
