using System.Collections;
using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Menus;

namespace Brivolt.Game.Modes.Endless;

/// <summary>Places a coin at the selected theme's spawn marker every 1 to 4 whole seconds of game time.</summary>
public class CoinManager : Behaviour
{
    [ThreadStatic] public static CoinManager? Instance;

    /// <summary>
    /// How far behind the ball placed coins are cleared, collected or not; an hour's run would otherwise keep
    /// well over a thousand hidden coins alive.
    /// </summary>
    public const float ClearBehind = 60f;

    public GameObject? coins;
    public Transform?[] _spawner = new Transform?[4];
    public bool isSpawning = true;

    readonly Queue<GameObject> _placed = new();

    /// <summary>How many placed coins are alive.</summary>
    public int PlacedAlive => _placed.Count;

    public override void Awake() => Instance = this;

    public override void Start() => StartCoroutine(SpawnCoins());

    /// <summary>The pause before the next coin: 1 to 4 whole seconds.</summary>
    public IEnumerator SpawnCoins()
    {
        yield return new WaitForSeconds(Rng.Range(1, 5));
        isSpawning = false;
    }

    public override void Update()
    {
        ClearPassed();
        if (isSpawning) return;
        int theme = ThemesSelect.themesSelectScript?.index ?? 0;
        if (theme < 0 || theme >= _spawner.Length) return;
        var marker = _spawner[theme];
        if (coins == null || marker == null) return;
        var p = marker.Position;
        var coin = GameObject.Instantiate(coins, new Vector3(p.X + 1f, p.Y + 1f, p.Z), coins.Transform.Rotation);
        if (!coin.ActiveSelf) coin.SetActive(true);
        _placed.Enqueue(coin);
        isSpawning = true;
        StartCoroutine(SpawnCoins());
    }

    void ClearPassed()
    {
        var ball = PlayerEndless.Instance;
        if (ball == null) return;
        float x = ball.Transform.Position.X;
        while (_placed.Count > 0 && (_placed.Peek().Destroyed || _placed.Peek().Transform.Position.X < x - ClearBehind))
            GameObject.Destroy(_placed.Dequeue());
    }
}
