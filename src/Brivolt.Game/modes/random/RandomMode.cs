using System.Collections;
using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Track.Kinds;

namespace Brivolt.Game.Modes.Random;

/// <summary>
/// Lays one finite random level: a length drawn once, then every 0.5 s of game time one piece of a drawn kind,
/// resolved through the rule table, until the slots are full; then the finish, at the height the last piece ends.
/// </summary>
public class RandomMode : Behaviour
{
    [ThreadStatic] public static RandomMode? Instance;

    public const string EmptyObjectName = "EmptyObject";
    /// <summary>The drawn length runs from this up to but not including <see cref="MaxSlotsExclusive"/>.</summary>
    public const int MinSlots = 10, MaxSlotsExclusive = 50;
    /// <summary>Slots 0 and 1 hold the marker and the start piece.</summary>
    public const int FirstPieceSlot = 2;
    public const float PauseSeconds = 0.5f;
    /// <summary>How far beyond the last piece the finish stands.</summary>
    public const float FinishGap = 2f;
    public static readonly Vector3 SpawnStart = new(16f, 0f, 0f);
    static readonly Vector3 StartPiecePlace = new(-100f, 100f, 0f);

    public GameObject? finishObject;
    public GameObject? emptyObject;
    public GameObject? longDownSpawnManually;
    public GameObject[] platforms = Array.Empty<GameObject>();
    public GameObject?[] spawnParent = Array.Empty<GameObject?>();
    public int listInt;
    public bool isSpawning;
    public int spawnInt;
    public Transform? spawner;
    public bool isFinishSpawned;

    /// <summary>When set before the first frame, the level gets this many slots instead of a drawn number.</summary>
    public int? SlotsOverride { get; set; }

    /// <summary>The placed finish, once there is one.</summary>
    public GameObject? FinishPlaced { get; private set; }

    /// <summary>Told of every placed piece: its tag, its kind and the x it was placed at.</summary>
    public event Action<string, int, float>? Placed;

    /// <summary>Told once, when the finish stands, with its position.</summary>
    public event Action<Vector3>? FinishSpawned;

    /// <summary>The track pieces placed so far, in order (the marker and the start piece are not among them).</summary>
    public IEnumerable<GameObject> Pieces
    {
        get
        {
            for (int i = FirstPieceSlot; i < listInt && i < spawnParent.Length; i++)
                if (spawnParent[i] is { } p) yield return p;
        }
    }

    public override void Awake() => Instance = this;

    public override void Start()
    {
        emptyObject = GameObject.Find(EmptyObjectName);
        int n = SlotsOverride is int forced ? Math.Clamp(forced, FirstPieceSlot, 1000) : Rng.Range(MinSlots, MaxSlotsExclusive);
        spawnParent = new GameObject?[n];
        if (spawner == null) spawner = new GameObject("Spawner").Transform;
        spawner.Position = SpawnStart;
        if (emptyObject != null)
            spawnParent[0] = GameObject.Instantiate(emptyObject, emptyObject.Transform.Position, emptyObject.Transform.Rotation);
        else Log.Warn("random levels: no empty marker in the scene");
        listInt = 1;
        if (longDownSpawnManually != null)
            spawnParent[1] = Show(GameObject.Instantiate(longDownSpawnManually, StartPiecePlace, longDownSpawnManually.Transform.Rotation));
        else Log.Warn("random levels: no start piece template");
        listInt = FirstPieceSlot;
    }

    public override void Update()
    {
        if (isSpawning) return;
        if (listInt < spawnParent.Length)
        {
            PlaceDrawn(spawnInt);
            isSpawning = true;
            StartCoroutine(spawn());
        }
        else if (!isFinishSpawned)
        {
            SpawnFinish();
            isFinishSpawned = true;
        }
    }

    /// <summary>The pause between two pieces, then the next draw.</summary>
    public IEnumerator spawn()
    {
        yield return new WaitForSeconds(PauseSeconds);
        spawnInt = Rng.Range(0, platforms.Length);
        isSpawning = false;
    }

    /// <summary>The tag of the piece in the slot before the next one: the start piece before the first placement.</summary>
    public string? LastTag => listInt >= 1 && listInt - 1 < spawnParent.Length ? spawnParent[listInt - 1]?.Tag : null;

    /// <summary>Resolves a drawn kind against the last piece and places the result; a number with no template places nothing and takes no slot.</summary>
    public void PlaceDrawn(int drawn)
    {
        if (listInt >= spawnParent.Length) return;
        if (drawn < 0 || drawn >= platforms.Length || drawn >= ModuleKinds.Count) return;
        if (PieceRules.Resolve(drawn, LastTag) is int kind) Place(kind);
    }

    void Place(int kind)
    {
        var template = kind < platforms.Length ? platforms[kind] : null;
        if (template == null || spawner == null) { Log.Warn($"random levels: no template for kind {kind}"); return; }
        var at = spawner.Position;
        var piece = Show(GameObject.Instantiate(template, at, template.Transform.Rotation));
        spawnParent[listInt] = piece;
        spawner.Position = at + new Vector3(ModuleKinds.All[kind].AdvanceIn(TrackGenerator.RandomLevels), 0f, 0f);
        listInt += 1;
        Placed?.Invoke(piece.Tag, kind, at.X);
    }

    /// <summary>The finish, 2 units beyond the last piece, a unit lower after a Minus piece and higher after a Plus one.</summary>
    void SpawnFinish()
    {
        if (spawner == null) return;
        string? last = spawnParent.Length > 0 ? spawnParent[^1]?.Tag : null;
        spawner.Position += new Vector3(FinishGap, HeightStep(last), 0f);
        if (finishObject == null) { Log.Warn("random levels: no finish template"); return; }
        FinishPlaced = Show(GameObject.Instantiate(finishObject, spawner.Position, finishObject.Transform.Rotation));
        FinishSpawned?.Invoke(spawner.Position);
    }

    /// <summary>Where the track after a piece with this tag stands relative to the spawn point's height.</summary>
    public static int HeightStep(string? tag) => ModuleKinds.EndStepOf(tag);

    static GameObject Show(GameObject g)
    {
        if (!g.ActiveSelf) g.SetActive(true);
        return g;
    }
}
