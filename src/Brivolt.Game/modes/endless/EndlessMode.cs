using System.Collections;
using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Track.Kinds;

namespace Brivolt.Game.Modes.Endless;

/// <summary>
/// Lays the endless track while the ball runs: every 0.5 s of game time one piece of a drawn kind at the
/// spawn point, replaced through the rule table when it may not follow the last piece, then the spawn point
/// moves on by the placed kind's advance. Placed pieces are kept in a ring of 1000 slots.
/// </summary>
public class EndlessMode : Behaviour
{
    [ThreadStatic] public static EndlessMode? Instance;

    /// <summary>The name by which the scene's empty marker is found.</summary>
    public const string EmptyObjectName = "EmptyObject";
    public const int RingSize = 1000;
    /// <summary>Slots 0 and 1 hold the marker and the start piece and are never reused.</summary>
    public const int FirstReusedSlot = 2;
    public const float PauseSeconds = 0.5f;
    public static readonly Vector3 SpawnStart = new(16f, 0f, 0f);
    static readonly Vector3 StartPiecePlace = new(-100f, 100f, 0f);

    /// <summary>
    /// How far ahead of the ball the spawn point may run before placing waits. The track outruns the ball
    /// by some 8 units a second; without this hold an hour's run would keep thousands of pieces alive.
    /// </summary>
    public const float Horizon = 300f;

    public GameObject? emptyObject;
    public GameObject? longDownSpawnManually;
    public GameObject[] platforms = Array.Empty<GameObject>();
    public GameObject?[] spawnParent = Array.Empty<GameObject?>();
    public int listInt;
    bool isSpawning;
    public int spawnInt;
    public Transform? spawner;

    /// <summary>The spawn point's x in track units from the run's start, whatever the world's origin is now.</summary>
    public double SpawnX { get; private set; }

    /// <summary>Told of every placed piece: its tag, its kind and the track x it was placed at.</summary>
    public event Action<string, int, double>? Placed;

    /// <summary>How many pieces were placed in this run.</summary>
    public int PlacedCount { get; private set; }

    const int HistoryLength = 64;
    readonly Queue<(string tag, double x)> _history = new();

    /// <summary>The latest placements, oldest first, for saying what a run ended on.</summary>
    public IEnumerable<(string tag, double x)> History => _history;

    /// <summary>How far the world has been moved back along x; track x = world x + this.</summary>
    public double OriginShift { get; private set; }

    public override void Awake() => Instance = this;

    public override void Start()
    {
        emptyObject = GameObject.Find(EmptyObjectName);
        spawnParent = new GameObject?[RingSize];
        if (spawner == null) spawner = new GameObject("Spawner").Transform;
        spawner.Position = SpawnStart;
        SpawnX = SpawnStart.X;
        listInt = 0;
        if (emptyObject != null)
            spawnParent[listInt] = GameObject.Instantiate(emptyObject, emptyObject.Transform.Position, emptyObject.Transform.Rotation);
        else Log.Warn("endless: no empty marker in the scene");
        listInt = 1;
        if (longDownSpawnManually != null)
        {
            spawnParent[listInt] = Show(GameObject.Instantiate(longDownSpawnManually, StartPiecePlace, longDownSpawnManually.Transform.Rotation));
            _lastTag = spawnParent[listInt]!.Tag;
        }
        else Log.Warn("endless: no start piece template");
        listInt = 2;
    }

    /// <summary>
    /// How far the ball may roll from the world's origin before the world is moved back by as much: an hour's
    /// run reaches x = 23,000, where single-precision positions step by 2 mm and contacts and taps lose the
    /// exactness they had at the start. Track x (the trace, the ball's TrackX) is unchanged by it.
    /// </summary>
    public const float ShiftEvery = 1000f;

    public override void Update()
    {
        KeepNearOrigin();
        ForgetOneRemovedPiece();
        if (isSpawning || FarAheadOfBall()) return;
        PlaceDrawn(spawnInt);
        isSpawning = true;
        StartCoroutine(spawn());
    }

    /// <summary>The pause between two pieces, then the next draw.</summary>
    public IEnumerator spawn()
    {
        yield return new WaitForSeconds(PauseSeconds);
        spawnInt = Rng.Range(0, platforms.Length);
        isSpawning = false;
    }

    int _sweep = FirstReusedSlot;

    // A slot whose piece has removed itself keeps only a dead object alive; one slot a frame is looked at,
    // so the whole ring is gone through every 1000 frames. The rules never read an older slot.
    void ForgetOneRemovedPiece()
    {
        if (spawnParent.Length <= FirstReusedSlot) return;
        if (spawnParent[_sweep] is { Destroyed: true }) spawnParent[_sweep] = null;
        if (++_sweep >= spawnParent.Length) _sweep = FirstReusedSlot;
    }

    void KeepNearOrigin()
    {
        if (PlayerEndless.Instance is not { } ball || ball.Transform.Position.X < ShiftEvery) return;
        Runtime.Current.ShiftWorld(new Vector3(-ShiftEvery, 0f, 0f));
        OriginShift += ShiftEvery;
    }

    bool FarAheadOfBall()
    {
        var ball = BallX();
        return ball is float x && spawner != null && spawner.Position.X - x > Horizon;
    }

    static float? BallX()
    {
        var b = PlayerEndless.Instance;
        return b != null ? b.Transform.Position.X : null;
    }

    /// <summary>
    /// The tag of the piece placed last, which the rules compare against: the start piece before the first
    /// placement. After the ring wraps from slot 999 to 2, the slot before the next one is the start piece
    /// again, far behind; the track goes on from the piece really placed last, and a check against the
    /// start piece would let a piece follow a lower one that it cannot be reached from.
    /// </summary>
    public string? LastTag => _lastTag;

    string? _lastTag;

    /// <summary>Resolves a drawn kind against the last piece and places the result; a number with no template places nothing.</summary>
    public void PlaceDrawn(int drawn)
    {
        if (drawn < 0 || drawn >= platforms.Length || drawn >= ModuleKinds.Count) return;
        if (PieceRules.Resolve(drawn, LastTag) is int kind) Place(kind);
    }

    void Place(int kind)
    {
        var template = kind < platforms.Length ? platforms[kind] : null;
        if (template == null || spawner == null) { Log.Warn($"endless: no template for kind {kind}"); return; }
        var at = spawner.Position;
        var piece = Show(GameObject.Instantiate(template, at, template.Transform.Rotation));
        spawnParent[listInt] = piece;
        _lastTag = piece.Tag;
        double placedX = SpawnX;
        float advance = ModuleKinds.All[kind].AdvanceIn(TrackGenerator.Endless);
        spawner.Position = at + new Vector3(advance, 0f, 0f);
        SpawnX += advance;
        listInt += 1;
        if (listInt >= RingSize) listInt = FirstReusedSlot;
        PlacedCount++;
        if (_history.Count == HistoryLength) _history.Dequeue();
        _history.Enqueue((piece.Tag, placedX));
        Placed?.Invoke(piece.Tag, kind, placedX);
    }

    // Templates wait hidden in the scene; a copy of one must act.
    static GameObject Show(GameObject g)
    {
        if (!g.ActiveSelf) g.SetActive(true);
        return g;
    }
}
