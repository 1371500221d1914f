using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Track.Kinds;

namespace Brivolt.Game.Modes.Random;

/// <summary>
/// Lays one finite random level: a length drawn once, then every 0.5 s of game time one piece of a drawn kind,
/// resolved through the rule table, until the slots are full; then the finish, at the height the last piece ends.
/// </summary>
public class RandomMode : PieceLayer
{
    [ThreadStatic] public static RandomMode? Instance;

    /// <summary>The drawn length runs from this up to but not including <see cref="MaxSlotsExclusive"/>.</summary>
    public const int MinSlots = 10, MaxSlotsExclusive = 50;
    /// <summary>How far beyond the last piece the finish stands.</summary>
    public const float FinishGap = 2f;
    public GameObject? finishObject;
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

    protected override TrackGenerator Generator => TrackGenerator.RandomLevels;

    protected override string LogName => "random levels";

    protected override bool HasRoom => listInt < spawnParent.Length;

    public override void Start()
    {
        int n = SlotsOverride is int forced ? Math.Clamp(forced, FirstPieceSlot, 1000) : Rng.Range(MinSlots, MaxSlotsExclusive);
        LayStart(n);
    }

    public override void Update()
    {
        if (isSpawning) return;
        if (HasRoom) PlaceNextAndPause();
        else if (!isFinishSpawned)
        {
            SpawnFinish();
            isFinishSpawned = true;
        }
    }

    /// <summary>The tag of the piece in the slot before the next one: the start piece before the first placement.</summary>
    public override string? LastTag => listInt >= 1 && listInt - 1 < spawnParent.Length ? spawnParent[listInt - 1]?.Tag : null;

    protected override void OnPlaced(GameObject piece, int kind, Vector3 at, float advance) => Placed?.Invoke(piece.Tag, kind, at.X);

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
}
