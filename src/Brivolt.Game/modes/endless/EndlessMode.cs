using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Track.Kinds;

namespace Brivolt.Game.Modes.Endless;

/// <summary>
/// Lays the endless track while the ball runs: every 0.5 s of game time one piece of a drawn kind at the
/// spawn point, replaced through the rule table when it may not follow the last piece, then the spawn point
/// moves on by the placed kind's advance. Placed pieces are kept in a ring of 1000 slots.
/// </summary>
public class EndlessMode : PieceLayer
{
    [ThreadStatic] public static EndlessMode? Instance;

    public const int RingSize = 1000;
    /// <summary>Slots 0 and 1 hold the marker and the start piece and are never reused.</summary>
    public const int FirstReusedSlot = FirstPieceSlot;

    /// <summary>
    /// How far ahead of the ball the spawn point may run before placing waits. The track outruns the ball
    /// by some 8 units a second; without this hold an hour's run would keep thousands of pieces alive.
    /// </summary>
    public const float Horizon = 300f;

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

    protected override TrackGenerator Generator => TrackGenerator.Endless;

    protected override string LogName => "endless";

    public override void Start()
    {
        SpawnX = SpawnStart.X;
        _lastTag = LayStart(RingSize)?.Tag;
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
        PlaceNextAndPause();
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
    public override string? LastTag => _lastTag;

    string? _lastTag;

    protected override void OnPlaced(GameObject piece, int kind, Vector3 at, float advance)
    {
        _lastTag = piece.Tag;
        double placedX = SpawnX;
        SpawnX += advance;
        if (listInt >= RingSize) listInt = FirstReusedSlot;
        PlacedCount++;
        if (_history.Count == HistoryLength) _history.Dequeue();
        _history.Enqueue((piece.Tag, placedX));
        Placed?.Invoke(piece.Tag, kind, placedX);
    }
}
