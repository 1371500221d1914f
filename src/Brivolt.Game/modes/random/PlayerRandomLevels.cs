using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Balls;
using Brivolt.Game.Campaign;
using Brivolt.Game.Levels;
using Brivolt.Game.Menus;
using Brivolt.Game.Progress;
using Brivolt.Game.Track;

namespace Brivolt.Game.Modes.Random;

/// <summary>
/// The ball of a random level: speed 6, no lives, the gravity flip with its camera roll and the fan's throw;
/// the finish stops the camera and opens the finish panel, a death starts a new random level.
/// </summary>
public class PlayerRandomLevels : Behaviour, IBall
{
    [ThreadStatic] public static PlayerRandomLevels? Instance;

    public const float RunSpeed = 6f;
    /// <summary>Where a dead ball waits, out of sight.</summary>
    public const float DeadDepthY = -20f;
    /// <summary>A random level's debris falls from higher than the campaign's.</summary>
    public const float DebrisLift = 1.5f;

    public GameObject?[] debrisModels = new GameObject?[BallSelect.SkinCount];
    public Rigidbody[]?[] debrisBodies = new Rigidbody[]?[BallSelect.SkinCount];
    public GameObject[]? countryBallsList;
    public GameObject? countryBallsObject;
    public Rigidbody[]? countryBallsBodies;
    public GameObject? shrinkParticle;
    public AudioSource? bombSound;
    public GameObject? bombParticle;
    public AudioSource? finishSound;
    public AudioSource? shrinkSound;
    public AudioSource? deathS;
    public GameObject? gravitySound;
    public CameraFollow? camFollow;
    public Rigidbody? myRigid;
    public float speed = RunSpeed;
    public bool rotateCameraBool;
    public GameObject? gameplayPanel;
    public bool gravityBool;

    /// <summary>True once the ball has died in this level.</summary>
    public bool IsDead { get; private set; }

    /// <summary>True once the ball has reached the finish of this level.</summary>
    public bool ReachedFinish { get; private set; }

    public float Speed { get => speed; set => speed = value; }
    public BallMode Mode => BallMode.RandomLevels;
    public bool GravityFlipped => gravityBool;

    public override void Awake() => Instance = this;

    public override void Start()
    {
        SaveSystem.Instance?.Load();
        myRigid = GetComponent<Rigidbody>();
        gameplayPanel = GameObject.Find("GamePlay");
        shrinkSound = GameObject.FindWithTag("ShrinkSound")?.GetComponent<AudioSource>();
        gravitySound = GameObject.Find("GravitySoundPlay");
        deathS ??= GameObject.Find("DeathSound")?.GetComponent<AudioSource>();
        finishSound ??= GameObject.Find("FinishSound")?.GetComponent<AudioSource>();
        Physics.Gravity = TriggerReactions.NormalGravity;

        countryBallsObject = GameObject.Find("COUNTRYBALLSOBJECT");
        var t = countryBallsObject?.Transform;
        countryBallsList = new GameObject[t?.ChildCount ?? 0];
        for (int i = 0; i < countryBallsList.Length; i++) countryBallsList[i] = t!.GetChild(i).GameObject;
        CheckforBalls();
        CheckForCountryBalls();
    }

    static int SelectedSkin => BallSelect.Instance is { } b ? b.index : 0;
    static bool WearsSkin => BallSelect.Instance?.isBallsActive ?? true;

    /// <summary>Finds the worn skin's debris, or the bomb's sound and blast.</summary>
    public void CheckforBalls()
    {
        int skin = SelectedSkin;
        if (SkinCatalogue.Has(skin, SkinPower.Explodes))
        {
            bombParticle = GameObject.Find("BombParticle");
            bombSound = GameObject.Find("BombSound")?.GetComponent<AudioSource>();
        }
        else if (skin >= 0 && skin < debrisModels.Length && SkinCatalogue.Of(skin)?.DebrisName is { } name)
        {
            var d = GameObject.Find(name);
            debrisModels[skin] = d;
            debrisBodies[skin] = d?.GetComponentsInChildren<Rigidbody>();
        }
    }

    /// <summary>Finds the bodies of the worn country ball's debris.</summary>
    public void CheckForCountryBalls()
    {
        int country = CountryBalls.Instance?.index ?? 0;
        var cd = countryBallsList != null && country >= 0 && country < countryBallsList.Length ? countryBallsList[country] : null;
        countryBallsBodies = cd?.GetComponentsInChildren<Rigidbody>() ?? Array.Empty<Rigidbody>();
    }

    public override void FixedUpdate()
    {
        if (myRigid == null) return;
        var v = myRigid.Velocity;
        myRigid.Velocity = new Vector3(speed, v.Y, v.Z);
    }

    public override void Update()
    {
        if (!camFollow.IsAlive()) return;
        var rig = camFollow!.Transform;
        var e = rig.EulerAngles;
        var target = MathX.Euler(e.X, e.Y, rotateCameraBool ? 180f : 0f);
        rig.Rotation = MathX.Slerp(rig.Rotation, target, 5f * Time.DeltaTime);
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (IsDead) return;
        switch (TriggerReactions.For(other.Tag, Mode))
        {
            case TriggerReaction.Finish: ReachFinish(); break;
            case TriggerReaction.UnShrink: TriggerReactions.UnShrink(Transform); break;
            case TriggerReaction.Shrink: ShrinkSkinPower(); break;
            case TriggerReaction.StopSpeed: TriggerReactions.StopSpeed(this); break;
            case TriggerReaction.Gravity:
                gravitySound?.GetComponent<AudioSource>()?.Play();
                gravityBool = TriggerReactions.FlipGravity(gravityBool);
                rotateCameraBool = gravityBool;
                break;
            case TriggerReaction.Vent: TriggerReactions.Vent(other, myRigid); break;
            // Past the finish the level is won: the run-out's end takes nothing away.
            case TriggerReaction.Death when !ReachedFinish: Die(); break;
        }
    }

    void ReachFinish()
    {
        if (ReachedFinish) return;
        ReachedFinish = true;
        finishSound?.Play();
        if (camFollow != null) camFollow.moveCam = false;
        RandomLevelsUI.Instance?.Finished();
    }

    void ShrinkSkinPower()
    {
        if (!WearsSkin || !SkinCatalogue.Has(SelectedSkin, SkinPower.SelfShrink)) return;
        Transform.LocalScale = new Vector3(0.4f);
        if (shrinkParticle.IsAlive()) GameObject.Instantiate(shrinkParticle!, Transform.Position, Transform.Rotation);
        shrinkSound?.Play();
    }

    /// <summary>The death of tags "Respawn" and "Spikes": the ball breaks, and a new random level follows.</summary>
    public void Die()
    {
        if (IsDead) return;
        IsDead = true;
        var own = GetComponent<MeshRenderer>();
        if (own != null) own.Enabled = false;
        foreach (var r in GameObject.GetComponentsInChildren<MeshRenderer>()) r.Enabled = false;
        foreach (var e in GameObject.GetComponentsInChildren<ParticleEmitter>()) e.Stop();
        speed = 0f;
        gameplayPanel?.SetActive(false);
        Physics.Gravity = TriggerReactions.NormalGravity;

        var pos = Transform.Position;
        bool bomb = SkinCatalogue.Has(SelectedSkin, SkinPower.Explodes);
        if (bomb) bombSound?.Play(); else deathS?.Play();
        if (WearsSkin)
        {
            int skin = SelectedSkin;
            if (SkinCatalogue.Has(skin, SkinPower.Explodes))
            {
                if (bombParticle.IsAlive()) GameObject.Instantiate(bombParticle!, pos, bombParticle!.Transform.Rotation);
            }
            else if (skin >= 0 && skin < debrisModels.Length)
            {
                if (debrisBodies[skin] is { } bodies) foreach (var rb in bodies) if (rb.IsAlive()) rb.IsKinematic = false;
                if (debrisModels[skin] is { } d && d.IsAlive()) d.Transform.Position = new Vector3(pos.X, pos.Y + DebrisLift, 0f);
            }
        }
        else
        {
            if (countryBallsBodies != null) foreach (var rb in countryBallsBodies) if (rb.IsAlive()) rb.IsKinematic = false;
            int country = CountryBalls.Instance?.index ?? 0;
            if (countryBallsList != null && country >= 0 && country < countryBallsList.Length && countryBallsList[country].IsAlive())
                countryBallsList[country].Transform.Position = new Vector3(pos.X, pos.Y, 0f);
            deathS?.Play();
        }
        Transform.Position = new Vector3(pos.X, DeadDepthY, 0f);
        if (myRigid != null) myRigid.Velocity = Vector3.Zero;
        RandomLevelsUI.Instance?.RetryClicked();
    }
}
