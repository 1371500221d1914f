using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Looks;
using Brivolt.Game.Menus;
using Brivolt.Game.Track;

namespace Brivolt.Game.Balls;

/// <summary>
/// What the campaign ball, the endless ball, the random-levels ball and the editor's test ball share: the
/// forward push, the camera roll after a gravity flip, the self-shrinking skins, the debris of the worn skin
/// or country ball, and vanishing when it dies. Each mode's ball keeps its own finish, death cost and scene lookups.
/// </summary>
public abstract class RollingBall : Behaviour, IBall
{
    public GameObject[]? countryBallsList;
    public GameObject? countryBallsObject;
    public Rigidbody[]? countryBallsBodies;
    public GameObject? shrinkParticle;
    public AudioSource? bombSound;
    public GameObject? bombParticle;
    public AudioSource? shrinkSound;
    public AudioSource? deathS;
    public GameObject? gravitySound;
    public CameraFollow? camFollow;
    public Rigidbody? myRigid;
    public float speed;
    public bool rotateCameraBool;
    public GameObject? gameplayPanel;
    public bool gravityBool;

    /// <summary>The name of the scene object whose children are the country balls' debris models.</summary>
    public const string CountryBallsObjectName = "COUNTRYBALLSOBJECT";

    /// <summary>The scale a self-shrinking skin takes at a tube's mouth.</summary>
    public const float SelfShrinkScale = 0.4f;

    /// <summary>Where a dead ball waits, out of sight below the track.</summary>
    public const float DeadDepthY = -20f;

    /// <summary>How fast the camera rolls over to a flipped gravity and back.</summary>
    const float CameraRollRate = 5f;

    /// <summary>True once the ball has died in this scene; a dead ball reacts to nothing more.</summary>
    public bool IsDead { get; protected set; }

    public abstract BallMode Mode { get; }

    public float Speed { get => speed; set => speed = value; }

    public bool GravityFlipped => gravityBool;

    /// <summary>The debris model and its bodies for a skin index; (null, null) for the bomb and unknown indices.</summary>
    public abstract (GameObject? debris, Rigidbody[]? bodies) DebrisOf(int skinIndex);

    /// <summary>Keeps the debris found for a skin where <see cref="DebrisOf"/> finds it again.</summary>
    protected abstract void KeepDebris(int skinIndex, GameObject? debris, Rigidbody[]? bodies);

    /// <summary>How high above the ball a broken skin's debris appears.</summary>
    protected virtual float DebrisLift => 0f;

    /// <summary>The selected skin's index, or -1 when no skin selector is in the scene.</summary>
    protected static int SelectedSkin => BallSelect.Instance is { } b ? b.index : -1;

    protected static bool WearsSkin => BallSelect.Instance?.isBallsActive ?? true;

    public override void FixedUpdate()
    {
        if (myRigid == null) return;
        var v = myRigid.Velocity;
        myRigid.Velocity = new Vector3(speed, v.Y, v.Z);
    }

    public override void Update() => RollCamera();

    /// <summary>Eases the camera rig's roll towards upside down while gravity is flipped, and back.</summary>
    protected void RollCamera()
    {
        if (!camFollow.IsAlive()) return;
        var rig = camFollow!.Transform;
        var e = rig.EulerAngles;
        var target = MathX.Euler(e.X, e.Y, rotateCameraBool ? 180f : 0f);
        rig.Rotation = MathX.Slerp(rig.Rotation, target, CameraRollRate * Time.DeltaTime);
    }

    /// <summary>The "Gravity" zone: its sound, then gravity and the camera roll flip over or back.</summary>
    protected void FlipGravity()
    {
        gravitySound?.GetComponent<AudioSource>()?.Play();
        gravityBool = TriggerReactions.FlipGravity(gravityBool);
        rotateCameraBool = gravityBool;
    }

    /// <summary>The country balls' debris models, one a child of the scene's country object.</summary>
    protected void FindCountryBalls()
    {
        countryBallsObject = GameObject.Find(CountryBallsObjectName);
        var t = countryBallsObject?.Transform;
        countryBallsList = new GameObject[t?.ChildCount ?? 0];
        for (int i = 0; i < countryBallsList.Length; i++) countryBallsList[i] = t!.GetChild(i).GameObject;
    }

    /// <summary>Looks up the debris model of the selected skin, or the bomb's sound and blast.</summary>
    public virtual void CheckforBalls()
    {
        if (SkinCatalogue.Of(SelectedSkin) is not { } skin) return;
        if (skin.Has(SkinPower.Explodes))
        {
            // The bomb skin explodes instead of breaking: no debris model.
            bombParticle = GameObject.Find("BombParticle");
            bombSound = GameObject.Find("BombSound")?.GetComponent<AudioSource>();
            return;
        }
        if (skin.DebrisName is not { } name) return;
        var debris = GameObject.Find(name);
        if (debris == null) { Log.Warn($"debris model '{name}' not found"); return; }
        debris.GetComponent<BallLooks.DebrisSlot>()?.Fill();
        KeepDebris(skin.Index, debris, debris.GetComponentsInChildren<Rigidbody>());
    }

    /// <summary>The rigid bodies of the worn country ball's debris model and its active descendants.</summary>
    public virtual void CheckForCountryBalls()
    {
        var g = CountryDebris;
        if (!WearsSkin) g?.GetComponent<BallLooks.DebrisSlot>()?.Fill();
        countryBallsBodies = g?.GetComponentsInChildren<Rigidbody>() ?? Array.Empty<Rigidbody>();
    }

    GameObject? CountryDebris
    {
        get
        {
            int i = CountryBalls.Instance?.index ?? 0;
            if (countryBallsList == null || i < 0 || i >= countryBallsList.Length) return null;
            return countryBallsList[i];
        }
    }

    /// <summary>Skin power: Atom and Bucky shrink by themselves at a tube entrance.</summary>
    protected void ShrinkSkinPower()
    {
        if (!SkinCatalogue.Has(BallRules.WornSkin, SkinPower.SelfShrink)) return;
        Transform.LocalScale = new Vector3(SelfShrinkScale);
        if (shrinkParticle.IsAlive()) GameObject.Instantiate(shrinkParticle!, Transform.Position, Transform.Rotation);
        shrinkSound?.Play();
    }

    /// <summary>
    /// The part of a death every ball shares: it stops, gravity turns back, the ball and the look it wears
    /// vanish, the worn skin breaks into debris (or the bomb explodes) and the ball waits out of sight.
    /// </summary>
    protected void Break()
    {
        IsDead = true;
        speed = 0f;
        gameplayPanel?.SetActive(false);
        Physics.Gravity = TriggerReactions.NormalGravity;
        var own = GetComponent<MeshRenderer>();
        if (own != null) own.Enabled = false;
        // The worn model rides on the ball and vanishes with it.
        foreach (var r in GameObject.GetComponentsInChildren<MeshRenderer>()) r.Enabled = false;
        foreach (var e in GameObject.GetComponentsInChildren<ParticleEmitter>()) e.Stop();

        var pos = Transform.Position;
        ReleaseDebris(pos);
        Transform.Position = new Vector3(pos.X, DeadDepthY, 0f);
    }

    void ReleaseDebris(Vector3 pos)
    {
        if (WearsSkin)
        {
            int skin = SelectedSkin;
            if (SkinCatalogue.Has(skin, SkinPower.Explodes))
            {
                // Skin power: the bomb explodes instead of breaking.
                bombSound?.Play();
                if (bombParticle.IsAlive()) GameObject.Instantiate(bombParticle!, pos, bombParticle!.Transform.Rotation);
                return;
            }
            deathS?.Play();
            var (debris, bodies) = DebrisOf(skin);
            if (bodies != null) foreach (var rb in bodies) if (rb.IsAlive()) rb.IsKinematic = false;
            if (debris.IsAlive()) debris!.Transform.Position = new Vector3(pos.X, pos.Y + DebrisLift, 0f);
        }
        else
        {
            if (countryBallsBodies != null) foreach (var rb in countryBallsBodies) if (rb.IsAlive()) rb.IsKinematic = false;
            var debris = CountryDebris;
            if (debris.IsAlive()) debris!.Transform.Position = new Vector3(pos.X, pos.Y, 0f);
            deathS?.Play();
        }
    }
}

/// <summary>A ball that keeps one debris model per skin index in a pair of arrays.</summary>
public abstract class SkinArrayBall : RollingBall
{
    public GameObject?[] debrisModels = new GameObject?[BallSelect.SkinCount];
    public Rigidbody[]?[] debrisBodies = new Rigidbody[]?[BallSelect.SkinCount];

    /// <summary>The endless and random balls break higher than the campaign's, so their debris falls from higher.</summary>
    public const float DebrisHeight = 1.5f;
    protected override float DebrisLift => DebrisHeight;

    public override (GameObject? debris, Rigidbody[]? bodies) DebrisOf(int skinIndex) =>
        skinIndex >= 0 && skinIndex < debrisModels.Length ? (debrisModels[skinIndex], debrisBodies[skinIndex]) : (null, null);

    protected override void KeepDebris(int skinIndex, GameObject? debris, Rigidbody[]? bodies)
    {
        if (skinIndex < 0 || skinIndex >= debrisModels.Length) return;
        debrisModels[skinIndex] = debris;
        debrisBodies[skinIndex] = bodies;
    }
}
