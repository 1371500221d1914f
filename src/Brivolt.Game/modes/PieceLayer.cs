using System.Collections;
using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Track.Kinds;

namespace Brivolt.Game.Modes;

/// <summary>
/// What the endless and the random-level generators share: the marker and the start piece in the first two
/// slots, a drawn kind every 0.5 s of game time resolved through the rule table against the last piece,
/// a copy of its template at the spawn point, and the spawn point moved on by the kind's advance.
/// </summary>
public abstract class PieceLayer : Behaviour
{
    /// <summary>The name by which the scene's empty marker is found.</summary>
    public const string EmptyObjectName = "EmptyObject";
    /// <summary>Slots 0 and 1 hold the marker and the start piece.</summary>
    public const int FirstPieceSlot = 2;
    public const float PauseSeconds = 0.5f;
    public static readonly Vector3 SpawnStart = new(16f, 0f, 0f);
    static readonly Vector3 StartPiecePlace = new(-100f, 100f, 0f);

    public GameObject? emptyObject;
    public GameObject? longDownSpawnManually;
    public GameObject[] platforms = Array.Empty<GameObject>();
    public GameObject?[] spawnParent = Array.Empty<GameObject?>();
    public int listInt;
    public bool isSpawning;
    public int spawnInt;
    public Transform? spawner;

    /// <summary>Which generator's advances the placed kinds move the spawn point by.</summary>
    protected abstract TrackGenerator Generator { get; }

    /// <summary>The mode's name in log lines.</summary>
    protected abstract string LogName { get; }

    /// <summary>The tag of the piece the next one must be allowed to follow.</summary>
    public abstract string? LastTag { get; }

    /// <summary>False when no slot is left for another piece.</summary>
    protected virtual bool HasRoom => true;

    /// <summary>A piece now stands in slot <see cref="listInt"/> − 1, placed at <paramref name="at"/>; the spawn point moved on by <paramref name="advance"/>.</summary>
    protected abstract void OnPlaced(GameObject piece, int kind, Vector3 at, float advance);

    /// <summary>Makes <paramref name="slots"/> empty slots, puts the spawn point at its start and fills slots 0 and 1; returns the start piece.</summary>
    protected GameObject? LayStart(int slots)
    {
        emptyObject = GameObject.Find(EmptyObjectName);
        spawnParent = new GameObject?[slots];
        if (spawner == null) spawner = new GameObject("Spawner").Transform;
        spawner.Position = SpawnStart;
        listInt = 0;
        if (emptyObject != null)
            spawnParent[0] = GameObject.Instantiate(emptyObject, emptyObject.Transform.Position, emptyObject.Transform.Rotation);
        else Log.Warn($"{LogName}: no empty marker in the scene");
        listInt = 1;
        GameObject? start = null;
        if (longDownSpawnManually != null)
            spawnParent[1] = start = Show(GameObject.Instantiate(longDownSpawnManually, StartPiecePlace, longDownSpawnManually.Transform.Rotation));
        else Log.Warn($"{LogName}: no start piece template");
        listInt = FirstPieceSlot;
        return start;
    }

    /// <summary>Places the drawn kind, then waits the pause before the next draw.</summary>
    protected void PlaceNextAndPause()
    {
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

    /// <summary>Resolves a drawn kind against the last piece and places the result; a number with no template places nothing and takes no slot.</summary>
    public void PlaceDrawn(int drawn)
    {
        if (!HasRoom) return;
        if (drawn < 0 || drawn >= platforms.Length || drawn >= ModuleKinds.Count) return;
        if (PieceRules.Resolve(drawn, LastTag) is not int kind) return;
        var template = kind < platforms.Length ? platforms[kind] : null;
        if (template == null || spawner == null) { Log.Warn($"{LogName}: no template for kind {kind}"); return; }
        var at = spawner.Position;
        var piece = Show(GameObject.Instantiate(template, at, template.Transform.Rotation));
        spawnParent[listInt] = piece;
        float advance = ModuleKinds.All[kind].AdvanceIn(Generator);
        spawner.Position = at + new Vector3(advance, 0f, 0f);
        listInt += 1;
        OnPlaced(piece, kind, at, advance);
    }

    // Templates wait hidden in the scene; a copy of one must act.
    protected static GameObject Show(GameObject g)
    {
        if (!g.ActiveSelf) g.SetActive(true);
        return g;
    }
}
