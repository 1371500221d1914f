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
public class PlayerEndless : Behaviour, IBall
{
    [ThreadStatic] public static PlayerEndless? Instance;

    public const float RunSpeed = 6.5f;
    /// <summary>Where a dead ball waits, out of sight.</summary>
    public const float DeadDepthY = -20f;
    public const int CoinValue = 2;

    public GameObject? coinParticle;
    public AudioSource? coinSound;
    public GameObject? plus2Text;
    public GameObject? plus4Text;
    public GameObject?[] debrisModels = new GameObject?[BallSelect.SkinCount];
    public Rigidbody[]?[] debrisBodies = new Rigidbody[]?[BallSelect.SkinCount];
    public GameObject[]? countryBallsList;
    public GameObject? countryBallsObject;
    public Rigidbody[]? countryBallsBodies;
    public GameObject? shrinkParticle;
    public AudioSource? bombSound;
    public GameObject? bombParticle;
    public AudioSource? shrinkSound;
    public GameObject[]? shrinkObject;
    public AudioSource? deathS;
    public GameObject? gravitySound;
    public GameObject? sceneTransition;
    public CameraFollow? camFollow;
    public Rigidbody? myRigid;
    public float speed = RunSpeed;
    bool rotateCameraBool;
    public GameObject? gameplayPanel;
    public int deathCounter;
    bool gravityBool;

    /// <summary>True once the ball has died in this scene; a dead ball never rolls again here.</summary>
    public bool IsDead { get; private set; }

    public float Speed { get => speed; set => speed = value; }

    public BallMode Mode => BallMode.Endless;

    /// <summary>The ball's x along the track from the run's start, wherever the world's origin is now.</summary>
    public double TrackX => Transform.Position.X + (EndlessMode.Instance?.OriginShift ?? 0);

    public bool GravityFlipped => gravityBool;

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

        countryBallsObject = GameObject.Find("COUNTRYBALLSOBJECT");
        var t = countryBallsObject?.Transform;
        countryBallsList = new GameObject[t?.ChildCount ?? 0];
        for (int i = 0; i < countryBallsList.Length; i++) countryBallsList[i] = t!.GetChild(i).GameObject;

        if (Prefs.HasKey(PrefKeys.DeathCounterEndless)) deathCounter = Prefs.GetInt(PrefKeys.DeathCounterEndless);

        int skin = SelectedSkin;
        if (SkinCatalogue.Has(skin, SkinPower.Explodes))
        {
            bombParticle = GameObject.Find("BombParticle");
            bombSound = GameObject.Find("BombSound")?.GetComponent<AudioSource>();
        }
        else if (skin < debrisModels.Length && SkinCatalogue.Of(skin)?.DebrisName is { } name)
        {
            var d = GameObject.Find(name);
            debrisModels[skin] = d;
            debrisBodies[skin] = d?.GetComponentsInChildren<Rigidbody>();
        }
        int country = CountryBalls.Instance?.index ?? 0;
        var cd = country >= 0 && country < countryBallsList.Length ? countryBallsList[country] : null;
        countryBallsBodies = cd?.GetComponentsInChildren<Rigidbody>() ?? Array.Empty<Rigidbody>();
        AchievementHooks.EndlessStart();
    }

    static int SelectedSkin => BallSelect.Instance is { } b ? b.index : 0;
    static bool WearsSkin => BallSelect.Instance?.isBallsActive ?? true;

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
        if (other.CompareTag("Coin")) { CollectCoin(other.GameObject); return; }
        switch (TriggerReactions.For(other.Tag, Mode))
        {
            case TriggerReaction.UnShrink: TriggerReactions.UnShrink(Transform); break;
            case TriggerReaction.Shrink: ShrinkSkinPower(); break;
            case TriggerReaction.StopSpeed: TriggerReactions.StopSpeed(this); break;
            case TriggerReaction.Gravity:
                gravitySound?.GetComponent<AudioSource>()?.Play();
                gravityBool = TriggerReactions.FlipGravity(gravityBool);
                rotateCameraBool = gravityBool;
                break;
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

    void ShrinkSkinPower()
    {
        if (!WearsSkin || !SkinCatalogue.Has(SelectedSkin, SkinPower.SelfShrink)) return;
        Transform.LocalScale = new Vector3(0.4f);
        if (shrinkParticle.IsAlive()) GameObject.Instantiate(shrinkParticle!, Transform.Position, Transform.Rotation);
        shrinkSound?.Play();
    }

    /// <summary>The death of tags "Respawn" and "Spikes": time stops, the record keeps the best score, the panel opens.</summary>
    public void Die()
    {
        if (IsDead) return;
        IsDead = true;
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

        var own = GetComponent<MeshRenderer>();
        if (own != null) own.Enabled = false;
        foreach (var r in GameObject.GetComponentsInChildren<MeshRenderer>()) r.Enabled = false;
        foreach (var e in GameObject.GetComponentsInChildren<ParticleEmitter>()) e.Stop();
        speed = 0f;
        deathCounter += 1;
        gameplayPanel?.SetActive(false);
        Prefs.SetInt(PrefKeys.DeathCounterEndless, deathCounter);
        AchievementHooks.EndlessDeath(deathCounter);
        Physics.Gravity = TriggerReactions.NormalGravity;

        var pos = Transform.Position;
        if (WearsSkin && SkinCatalogue.Has(SelectedSkin, SkinPower.Explodes))
        {
            bombSound?.Play();
            if (bombParticle.IsAlive()) GameObject.Instantiate(bombParticle!, pos, bombParticle!.Transform.Rotation);
        }
        else
        {
            deathS?.Play();
            ReleaseDebris(pos);
        }
        Transform.Position = new Vector3(pos.X, DeadDepthY, 0f);
        if (myRigid != null) myRigid.Velocity = Vector3.Zero;
        ui?.ShowDeathPanel();
    }

    void ReleaseDebris(Vector3 pos)
    {
        if (WearsSkin)
        {
            int skin = SelectedSkin;
            if (skin < 0 || skin >= debrisModels.Length) return;
            if (debrisBodies[skin] is { } bodies) foreach (var rb in bodies) if (rb.IsAlive()) rb.IsKinematic = false;
            if (debrisModels[skin] is { } d && d.IsAlive()) d.Transform.Position = new Vector3(pos.X, pos.Y + 1.5f, 0f);
        }
        else
        {
            if (countryBallsBodies != null) foreach (var rb in countryBallsBodies) if (rb.IsAlive()) rb.IsKinematic = false;
            int country = CountryBalls.Instance?.index ?? 0;
            if (countryBallsList != null && country >= 0 && country < countryBallsList.Length && countryBallsList[country].IsAlive())
                countryBallsList[country].Transform.Position = new Vector3(pos.X, pos.Y, 0f);
        }
    }
}
