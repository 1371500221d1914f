using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Balls;
using Brivolt.Game.Levels;
using Brivolt.Game.Menus;
using Brivolt.Game.Progress;
using Brivolt.Game.Track;
using Brivolt.Game.Services;


namespace Brivolt.Game.Modes.Endless;

/// <summary>
/// The ball of the endless run: a fixed forward speed, coins, the gravity flip with its camera roll, the
/// fan's throw, and a death that stops game time, stores the best score and opens the death panel instead
/// of reloading the scene.
/// </summary>
public class PlayerEndless : SkinArrayBall
{
    [ThreadStatic] public static PlayerEndless? Instance;

    public const float RunSpeed = 6.5f;
    public const int CoinValue = 2;

    public GameObject? coinParticle;
    public AudioSource? coinSound;
    public GameObject? plus2Text;
    public GameObject? plus4Text;
    public GameObject[]? shrinkObject;
    public GameObject? sceneTransition;
    public int deathCounter;

    public PlayerEndless() => speed = RunSpeed;

    public override BallMode Mode => BallMode.Endless;

    /// <summary>The ball's x along the track from the run's start, wherever the world's origin is now.</summary>
    public double TrackX => Transform.Position.X + (EndlessMode.Instance?.OriginShift ?? 0);

    public override void Awake() => Instance = this;

    public override void Start()
    {
        SaveSystem.Instance?.Load();
        myRigid = GetComponent<Rigidbody>();
        gameplayPanel = GameObject.Find("GamePlay");
        gravitySound = GameObject.Find("GravitySoundPlay");
        coinParticle = GameObject.Find("CoinParticle");
        plus2Text = GameObject.Find("+2Text");
        shrinkSound = GameObject.FindWithTag("ShrinkSound")?.GetComponent<AudioSource>();
        coinSound = GameObject.FindWithTag("CoinSound")?.GetComponent<AudioSource>();
        sceneTransition = GameObject.FindWithTag("Transition");
        deathS ??= GameObject.Find("DeathSound")?.GetComponent<AudioSource>();
        Physics.Gravity = TriggerReactions.NormalGravity;

        FindCountryBalls();
        if (Prefs.HasKey(PrefKeys.DeathCounterEndless)) deathCounter = Prefs.GetInt(PrefKeys.DeathCounterEndless);
        CheckforBalls();
        CheckForCountryBalls();
        AchievementHooks.EndlessStart();
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (IsDead) return;
        if (other.CompareTag("Coin")) { CollectCoin(other.GameObject); return; }
        switch (TriggerReactions.For(other.Tag, Mode))
        {
            case TriggerReaction.UnShrink: TriggerReactions.UnShrink(Transform); break;
            case TriggerReaction.Shrink: ShrinkSkinPower(); break;
            case TriggerReaction.StopSpeed: TriggerReactions.StopSpeed(this); break;
            case TriggerReaction.Gravity: FlipGravity(); break;
            case TriggerReaction.Vent: TriggerReactions.Vent(other, myRigid); break;
            case TriggerReaction.Death: Die(); break;
        }
    }

    void CollectCoin(GameObject coin)
    {
        var ui = EndlessUI.Instance;
        bool doubled = ui != null && ui.isCoin2XInt == 1;
        if (ui != null) ui.coinCounter += doubled ? 2 * CoinValue : CoinValue;
        var label = doubled ? plus4Text : plus2Text;
        var at = coin.Transform.Position;
        if (label.IsAlive())
        {
            var copy = Show(GameObject.Instantiate(label!, new Vector3(at.X, 2f, at.Z), label!.Transform.Rotation));
            // The parked original waits with its timer off; each copy floats away on its own.
            if (copy.GetComponent<FloatingLabel>() is { } f) f.Enabled = true;
            else GameObject.Destroy(copy, EffectSeconds);
        }
        if (coinParticle.IsAlive()) Show(GameObject.Instantiate(coinParticle!, at, coin.Transform.Rotation));
        coin.SetActive(false);
        coinSound?.Play();
        SaveSystem.Instance?.SaveEndless();
    }

    static GameObject Show(GameObject g) { if (!g.ActiveSelf) g.SetActive(true); return g; }

    /// <summary>How long a coin's label copy stays when it has no timer of its own.</summary>
    const float EffectSeconds = 1.5f;

    /// <summary>The death of tags "Respawn" and "Spikes": time stops, the record keeps the best score, the panel opens.</summary>
    public void Die()
    {
        if (IsDead) return;
        var ui = EndlessUI.Instance;
        if (ui != null && ui.actualScore > ui.highScoreCounter) ui.highScoreCounter = ui.actualScore;
        Time.Scale = 0f;
        if (ui != null)
        {
            ui.isExtraliveInt = 0;
            ui.isCoin2XInt = 0;
            ui.isScore2XInt = 0;
            ui.isMagnetInt = 0;
            ui.continueWithScore = false;
        }
        SaveSystem.Instance?.SaveEndless();

        deathCounter += 1;
        Prefs.SetInt(PrefKeys.DeathCounterEndless, deathCounter);
        AchievementHooks.EndlessDeath(deathCounter);
        Break();
        if (myRigid != null) myRigid.Velocity = Vector3.Zero;
        ui?.ShowDeathPanel();
    }
}
