using System.Collections;
using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Balls;
using Brivolt.Game.Looks;
using Brivolt.Game.Menus;
using Brivolt.Game.Progress;
using Brivolt.Game.Services;
using Brivolt.Game.Track;

namespace Brivolt.Game.Campaign;

/// <summary>
/// The ball of the campaign levels: forward speed, gravity and its flip, the camera roll, the
/// reactions to tagged trigger volumes and the death sequence. In "MainMenu" it only rolls as a decoration.
/// </summary>
public class Player : RollingBall
{
    [ThreadStatic] public static Player? Instance;

    // Debris models of the ball skins; only the selected skin's is looked up (CheckforBalls).
    public GameObject? classicD;
    public GameObject? classic2D;
    public GameObject? classic3D;
    public GameObject? neonD;
    public GameObject? spikeD;
    public GameObject? atomD;
    public GameObject? eyeballD;
    public GameObject? baseballD;
    public GameObject? soccerD;
    public GameObject? pokeballD;
    public GameObject? woodenD;
    public GameObject? wheelD;
    public GameObject? splitD;
    public GameObject? ball8D;
    public GameObject? buckyD;
    public GameObject? bowlingD;

    // The rigid bodies of the matching debris model's pieces.
    public Rigidbody[]? classicDR;
    public Rigidbody[]? classic2DR;
    public Rigidbody[]? classic3DR;
    public Rigidbody[]? neonDR;
    public Rigidbody[]? spikeDR;
    public Rigidbody[]? atomDR;
    public Rigidbody[]? eyeballDR;
    public Rigidbody[]? baseballDR;
    public Rigidbody[]? soccerDR;
    public Rigidbody[]? pokeballDR;
    public Rigidbody[]? woodenDR;
    public Rigidbody[]? wheelDR;
    public Rigidbody[]? splitDR;
    public Rigidbody[]? ball8DR;
    public Rigidbody[]? buckyDR;
    public Rigidbody[]? bowlingDR;

    public GameObject[]? shrinkObject;
    public GameObject? sceneTransition;
    public GameObject? livesPanel;
    public int lives;
    public int deathCounter;
    public string levelname = "";
    public int skipLevelCount;
    /// <summary>A level of the player's own: a death costs no life and counts toward no record.</summary>
    public bool practice;

    public const float DefaultSpeed = BallRules.CampaignSpeed;
    public const float FinishSpeed = 8f;
    /// <summary>The stock infinite lives keep stored.</summary>
    public const int InfiniteStock = 9;
    public static readonly Vector3 NormalGravity = TriggerReactions.NormalGravity;
    public static readonly Vector3 FlippedGravity = TriggerReactions.FlippedGravity;

    public override BallMode Mode => BallMode.Campaign;


    public override void Awake() => Instance = this;

    public override void Start()
    {
        bool mainMenu = Scenes.ActiveName == SceneNames.MainMenu;

        // The selected skin and country ball must be current before the debris lookup.
        SaveSystem.Instance?.Load();

        gameplayPanel = GameObject.Find("GamePlay");
        deathS = GameObject.Find("DeathSound")?.GetComponent<AudioSource>();

        if (!mainMenu) FindCountryBalls();

        Physics.Gravity = NormalGravity;

        if (CampaignTable.ForScene(Scenes.ActiveName) is { ShrinkSound: true })
            shrinkSound = GameObject.FindWithTag("ShrinkSound")?.GetComponent<AudioSource>();

        gravitySound = GameObject.Find("GravitySoundPlay");
        sceneTransition = GameObject.FindWithTag("Transition");

        // Absent keys leave 0.
        if (Prefs.HasKey(PrefKeys.TotalLives)) lives = Prefs.GetInt(PrefKeys.TotalLives);
        if (Prefs.HasKey(PrefKeys.DeathCounter)) deathCounter = Prefs.GetInt(PrefKeys.DeathCounter);
        if (Prefs.HasKey(PrefKeys.SkipLevelCount)) skipLevelCount = Prefs.GetInt(PrefKeys.SkipLevelCount);

        // Skin power: the self-shrinking skins need no shrink buttons.
        // Levels built from files do not wire their tubes' buttons here: the scene's own are found.
        if (shrinkObject == null || shrinkObject.Length == 0)
            shrinkObject = GameObject.FindObjectsOfType<ShrinkBall>().Select(s => s.GameObject).ToArray();
        HideShrinkButtonsForSelfShrinkingSkins();

        myRigid = GetComponent<Rigidbody>();
        levelname = Scenes.ActiveName;

        speed = SpeedForScene(levelname, WornSkin);

        CheckforBalls();
        CheckForCountryBalls();

        ShowWornLook();
    }

    /// <summary>The worn model on the ball draws it; the ball's own sphere then keeps only its shadow.</summary>
    void ShowWornLook()
    {
        var own = GetComponent<MeshRenderer>();
        if (own == null) return;
        bool dressed = GameObject.GetComponentsInChildren<MeshRenderer>().Any(r => r != own && r.Enabled);
        if (dressed) own.Color = own.Color.WithAlpha(0f);
    }

    /// <summary>The level's speed from the campaign table (5.5 in any other scene), with the speed skins' power.</summary>
    public static float SpeedForScene(string sceneName, int skinIndex)
    {
        float speed = CampaignTable.ForScene(sceneName)?.Speed ?? DefaultSpeed;
        // Skin power: Split Metal and Wheel roll at 6.5 wherever the level is slower.
        if (SkinCatalogue.Has(skinIndex, SkinPower.Faster)) return MathF.Max(speed, SpeedSkinSpeed);
        return speed;
    }

    /// <summary>The speed the Split Metal and Wheel skins roll at in every slower level.</summary>
    public const float SpeedSkinSpeed = 6.5f;

    // Skin powers belong to the worn skin: a country ball keeps no power of the skin index behind it.
    static int WornSkin => BallRules.WornSkin;

    void HideShrinkButtonsForSelfShrinkingSkins()
    {
        if (!SkinCatalogue.Has(WornSkin, SkinPower.SelfShrink) || shrinkObject == null) return;
        foreach (var g in shrinkObject) if (g.IsAlive()) g.SetActive(false);
    }

    /// <summary>Looks up the debris model of the selected skin (nothing in "MainMenu").</summary>
    public override void CheckforBalls()
    {
        if (Scenes.ActiveName != SceneNames.MainMenu) base.CheckforBalls();
    }

    public override (GameObject? debris, Rigidbody[]? bodies) DebrisOf(int skinIndex)
    {
        var fields = DebrisFields(skinIndex);
        return fields.Exists ? (fields.Model, fields.Bodies) : (null, null);
    }

    protected override void KeepDebris(int skinIndex, GameObject? debris, Rigidbody[]? bodies)
    {
        var fields = DebrisFields(skinIndex);
        if (!fields.Exists) return;
        fields.Model = debris;
        fields.Bodies = bodies;
    }

    /// <summary>The pair of debris fields that holds a skin's model and bodies.</summary>
    ref struct DebrisFieldPair
    {
        public ref GameObject? Model;
        public ref Rigidbody[]? Bodies;
        public bool Exists;

        public DebrisFieldPair(ref GameObject? model, ref Rigidbody[]? bodies)
        {
            Model = ref model;
            Bodies = ref bodies;
            Exists = true;
        }
    }

    DebrisFieldPair DebrisFields(int skinIndex)
    {
        switch (skinIndex)
        {
            case 0: return new(ref classicD, ref classicDR);
            case 1: return new(ref classic2D, ref classic2DR);
            case 2: return new(ref classic3D, ref classic3DR);
            case 3: return new(ref neonD, ref neonDR);
            case 4: return new(ref ball8D, ref ball8DR);
            case 5: return new(ref atomD, ref atomDR);
            case 7: return new(ref buckyD, ref buckyDR);
            case 8: return new(ref eyeballD, ref eyeballDR);
            case 9: return new(ref spikeD, ref spikeDR);
            case 10: return new(ref splitD, ref splitDR);
            case 11: return new(ref wheelD, ref wheelDR);
            case 12: return new(ref woodenD, ref woodenDR);
            case 13: return new(ref baseballD, ref baseballDR);
            case 14: return new(ref bowlingD, ref bowlingDR);
            case 15: return new(ref soccerD, ref soccerDR);
            case 16: return new(ref pokeballD, ref pokeballDR);
            default: return default;
        }
    }

    /// <summary>Outside "MainMenu": the rigid bodies of the worn country ball's debris model and its active descendants.</summary>
    public override void CheckForCountryBalls()
    {
        if (Scenes.ActiveName != SceneNames.MainMenu) base.CheckForCountryBalls();
    }

    public override void Update()
    {
        if (levelname != SceneNames.MainMenu) RollCamera();
    }

    public override void OnTriggerEnter(Collider other)
    {
        // A second hazard touched in the same step (or the fall zone after spikes) must not
        // count a second death, use a second life or start a second reload.
        if (IsDead) return;
        switch (TriggerReactions.For(other.Tag, BallMode.Campaign))
        {
            case TriggerReaction.Finish:
                if (camFollow.IsAlive()) camFollow!.moveCam = false;
                speed = FinishSpeed;
                var fin = Finish.Instance;
                var lc = LivesCheck.livesCheckScript;
                bool replay = fin != null && fin.IsReplay;
                // The finish of a level of one's own waits with the track in view for the player's choice.
                if (practice) break;
                if (replay || (lc != null && lc.totalLives > 0) || (lc != null && lc.infinity_lives))
                    SceneChange.SetFlag(sceneTransition, SceneChange.TransitionFlag);
                break;
            case TriggerReaction.UnShrink: TriggerReactions.UnShrink(Transform); break;
            case TriggerReaction.CompleteBridge: CompleteBridgeSkinPower(); break;
            case TriggerReaction.Shrink: ShrinkSkinPower(); break;
            case TriggerReaction.StopSpeed: TriggerReactions.StopSpeed(this); break;
            case TriggerReaction.Gravity: FlipGravity(); break;
            case TriggerReaction.Vent: TriggerReactions.Vent(other, myRigid); break;
            case TriggerReaction.Death: Die(); break;
        }
    }

    /// <summary>Skin power: Wooden (12) builds the bridge created last, without a tap.</summary>
    void CompleteBridgeSkinPower()
    {
        if (!SkinCatalogue.Has(WornSkin, SkinPower.BuildsBridges)) return;
        if (BridgeFalling.Instance is { } bridge) bridge.isGoingUp = true;
    }

    /// <summary>The death sequence of tags "Respawn" and "Spikes".</summary>
    void Die()
    {
        if (!practice)
        {
            deathCounter += 1;
            Prefs.SetInt(PrefKeys.DeathCounter, deathCounter);
            LevelRecords.NoteDeath(LevelRecords.LevelOf(levelname));
            AchievementHooks.CampaignDeath(deathCounter);
        }
        Break();

        // What the death costs.
        var fin = Finish.Instance;
        var lc = LivesCheck.livesCheckScript;
        if (practice || fin == null || fin.reachedLevel >= fin.levelCounter)
        {
            // A level completed before (or a scene without a finish): no life, no skip count.
            Reload();
        }
        else if (lc != null && lc.infinity_lives)
        {
            if (SkipCounterStops()) return;
            // The live stock takes the 9 too, or the restore routine stores its own stock over it next frame.
            lc.totalLives = InfiniteStock;
            Prefs.SetInt(PrefKeys.TotalLives, InfiniteStock);
            Reload();
        }
        else if (lives > 1)
        {
            if (SkipCounterStops()) return;
            Reload();
            lc?.UseEnergy();
        }
        else
        {
            // The last life: the player leaves through the panel.
            livesPanel?.SetActive(true);
            lc?.UseEnergy();
        }
    }

    /// <summary>Skip-counter step; true when this was the 4th counted death and the sequence stops (the skip offer of skip, select and pause takes over).</summary>
    bool SkipCounterStops()
    {
        if (CampaignTable.ForScene(levelname) is { SkipExempt: true }) return false;
        skipLevelCount += 1;
        Prefs.SetInt(PrefKeys.SkipLevelCount, skipLevelCount);
        return skipLevelCount == 4;
    }

    void Reload()
    {
        // The player has met the stops once already; the second try goes straight to the track.
        Buttons.SkipStopsOnReload();
        SceneChange.SetFlag(sceneTransition, SceneChange.TransitionFlag);
        StartCoroutine(death());
    }

    /// <summary>The reload routine: 2 seconds of game time, then the same level again from its start.</summary>
    public IEnumerator death()
    {
        yield return new WaitForSeconds(SceneChange.Delay);
        Scenes.Load(levelname);
    }
}
