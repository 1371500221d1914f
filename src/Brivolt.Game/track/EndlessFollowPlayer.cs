using System.Collections;
using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Menus;

namespace Brivolt.Game.Track;

/// <summary>
/// The background of the generated modes: five ground planes that travel with the ball, and every 2.5 s of
/// game time one scenery object of the scene's theme placed 100–199 units ahead at a drawn depth.
/// </summary>
public class EndlessFollowPlayer : Behaviour
{
    public const float Pause = 2.5f;
    public const float GroundY = -4.5f, FarGroundZ = 30f;
    /// <summary>
    /// How far behind the ball placed scenery is cleared. Left standing, an hour's run would keep some 1,400
    /// objects alive far out of sight; this distance lies well behind the camera.
    /// </summary>
    public const float ClearBehind = 60f;

    public GameObject? player;
    public GameObject?[] grounds = new GameObject?[5];
    public GameObject[] spawnGreenObjects = Array.Empty<GameObject>();
    public GameObject[] spawnYellowObjects = Array.Empty<GameObject>();
    public GameObject[] spawnPinkObjects = Array.Empty<GameObject>();
    public GameObject[] spawnBlackObjects = Array.Empty<GameObject>();
    public int randomIntGreen, randomIntYellow, randomIntPink, randomIntBlack;
    public bool canSpawnGreen, canSpawnYellow, canSpawnPink, canSpawnBlack;

    /// <summary>One placement kind of a theme: the template slot, the depth range and the tilt (null: the template's own orientation).</summary>
    public readonly record struct SceneryKind(string Operation, int Slot, int MinZ, int MaxZ, float? Tilt);

    /// <summary>The placements of each theme, by kind number.</summary>
    public static readonly SceneryKind[][] Kinds =
    {
        new SceneryKind[] { new("SpawnGreenMountain", 0, 35, 94, -90), new("SpawnGreenTree1", 1, 7, 69, null), new("SpawnGreenTree2", 2, 7, 69, null) },
        new SceneryKind[]
        {
            new("SpawnYellowMountain", 0, 15, 69, -90), new("SpawnYellowTree1", 1, 7, 69, null), new("SpawnYellowTree2", 2, 7, 69, null),
            new("SpawnYellowPyramid1", 3, 12, 69, -90), new("SpawnYellowPyramid2", 4, 15, 69, 0), new("SpawnYellowCamel", 5, 7, 69, 90),
        },
        new SceneryKind[]
        {
            new("SpawnPinkMountain", 0, 40, 69, -90), new("SpawnPinkTree1", 1, 9, 69, null), new("SpawnPinkTree2", 2, 9, 69, null),
            new("SpawnPinkVolcano1", 3, 30, 69, 0), new("SpawnPinkVolcano2", 4, 30, 89, 0), new("SpawnPinkVolcano3", 5, 30, 89, 0),
        },
        // The night's kind numbers and template slots differ on purpose.
        new SceneryKind[] { new("SpawnBlackMountain", 0, 40, 89, -90), new("SpawnBlackTree1", 2, 9, 69, null), new("SpawnBlackTree2", 3, 9, 69, null), new("SpawnBlackMountain2", 1, 40, 89, -90) },
    };

    int _theme = -1;
    readonly Queue<GameObject> _placed = new();

    /// <summary>How many placed scenery objects are alive.</summary>
    public int PlacedAlive => _placed.Count;

    public override void Start()
    {
        player = GameObject.FindWithTag("Player");
        _theme = ThemesSelect.themesSelectScript?.index ?? 0;
        if (_theme is >= 0 and < 4) StartRoutines(_theme);
    }

    GameObject[] Templates(int theme) => theme switch
    {
        0 => spawnGreenObjects,
        1 => spawnYellowObjects,
        2 => spawnPinkObjects,
        3 => spawnBlackObjects,
        _ => Array.Empty<GameObject>(),
    };

    void StartRoutines(int theme)
    {
        StartCoroutine(RandomInt(theme));
        StartCoroutine(SpawnDue(theme));
    }

    /// <summary>The draw routine: after the pause, the theme's next kind.</summary>
    IEnumerator RandomInt(int theme)
    {
        yield return new WaitForSeconds(Pause);
        int k = Rng.Range(0, Templates(theme).Length);
        switch (theme)
        {
            case 0: randomIntGreen = k; break;
            case 1: randomIntYellow = k; break;
            case 2: randomIntPink = k; break;
            default: randomIntBlack = k; break;
        }
    }

    /// <summary>The pause routine: after the pause, one object is due.</summary>
    IEnumerator SpawnDue(int theme)
    {
        yield return new WaitForSeconds(Pause);
        SetDue(theme, true);
    }

    void SetDue(int theme, bool due)
    {
        switch (theme)
        {
            case 0: canSpawnGreen = due; break;
            case 1: canSpawnYellow = due; break;
            case 2: canSpawnPink = due; break;
            default: canSpawnBlack = due; break;
        }
    }

    bool Due(int theme) => theme switch { 0 => canSpawnGreen, 1 => canSpawnYellow, 2 => canSpawnPink, 3 => canSpawnBlack, _ => false };
    int KindOf(int theme) => theme switch { 0 => randomIntGreen, 1 => randomIntYellow, 2 => randomIntPink, _ => randomIntBlack };

    public override void Update()
    {
        if (!player.IsAlive()) return;
        float x = player!.Transform.Position.X;
        for (int i = 0; i < grounds.Length; i++)
            if (grounds[i].IsAlive()) grounds[i]!.Transform.Position = new Vector3(x, GroundY, i < 4 ? FarGroundZ : 0f);
        if (Scenes.ActiveName == SceneNames.RandomLevels && FinishedRandomLevel()) grounds[4]?.SetActive(false);

        // Only the theme the scene started with has its routines running.
        int theme = ThemesSelect.themesSelectScript?.index ?? _theme;
        if (theme == _theme && Due(theme))
        {
            Place(theme, KindOf(theme), x);
            SetDue(theme, false);
            StartRoutines(theme);
        }
        while (_placed.Count > 0 && (!_placed.Peek().IsAlive() || _placed.Peek().Transform.Position.X < x - ClearBehind))
            GameObject.Destroy(_placed.Dequeue());
    }

    /// <summary>Set by the random-levels screen when its level is finished.</summary>
    public Func<bool> FinishedRandomLevel { get; set; } = () => false;

    /// <summary>Places the theme's object of this kind ahead of x; a kind outside the table places nothing.</summary>
    public GameObject? Place(int theme, int kind, float ballX)
    {
        if (theme < 0 || theme >= Kinds.Length || kind < 0 || kind >= Kinds[theme].Length) return null;
        var k = Kinds[theme][kind];
        var templates = Templates(theme);
        if (k.Slot >= templates.Length || templates[k.Slot] is not { } template) return null;
        float ahead = Rng.Range(100, 200);
        float z = Rng.Range(k.MinZ, k.MaxZ + 1);
        var rotation = k.Tilt is float tilt ? MathX.Euler(tilt, Rng.Range(0, 360), 0f) : template.Transform.Rotation;
        var g = GameObject.Instantiate(template, new Vector3(ballX + ahead, template.Transform.Position.Y, z), rotation);
        if (!g.ActiveSelf) g.SetActive(true);
        _placed.Enqueue(g);
        return g;
    }
}
