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
public class PlayerRandomLevels : SkinArrayBall
{
    [ThreadStatic] public static PlayerRandomLevels? Instance;

    public const float RunSpeed = 6f;

    public AudioSource? finishSound;

    /// <summary>True once the ball has reached the finish of this level.</summary>
    public bool ReachedFinish { get; private set; }

    public PlayerRandomLevels() => speed = RunSpeed;

    public override BallMode Mode => BallMode.RandomLevels;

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

        FindCountryBalls();
        CheckforBalls();
        CheckForCountryBalls();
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
            case TriggerReaction.Gravity: FlipGravity(); break;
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

    /// <summary>The death of tags "Respawn" and "Spikes": the ball breaks, and a new random level follows.</summary>
    public void Die()
    {
        if (IsDead) return;
        Break();
        if (myRigid != null) myRigid.Velocity = Vector3.Zero;
        RandomLevelsUI.Instance?.RetryClicked();
    }
}
