using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Levels;
using Brivolt.Game.Track;

namespace Brivolt.Game.Modes.Endless;

/// <summary>
/// Plays a generated track as a player who taps in time: each interactive piece ahead is tapped (or, for the
/// lift, held) at its moment, through the same screen points a finger would use. It buys nothing.
/// </summary>
public sealed class EndlessBot : IAutoplay
{
    /// <summary>How far behind the ball a piece may begin and still be the one the ball is on.</summary>
    const float Behind = 40f;
    /// <summary>How many pieces' parts it remembers before it forgets those left behind.</summary>
    const int Remembered = 120;
    /// <summary>Where a resting ball's centre sits above its level (the level is a platform's centre height).</summary>
    const float RestHeight = 0.85f;
    /// <summary>How high the bot raises the lift before it lets go.</summary>
    const float LiftHeight = 1f;

    readonly Func<IEnumerable<GameObject?>> _pieces;
    readonly HashSet<Component> _tapped = new(ReferenceEqualityComparer.Instance);
    readonly List<(float x, Component part, GameObject target)> _due = new();
    readonly Dictionary<GameObject, Parts> _parts = new(ReferenceEqualityComparer.Instance);

    /// <summary>A piece's interactive parts, looked up once: pieces do not change what they hold.</summary>
    sealed record Parts(EndlessPlatforms[] Platforms, Ventilator[] Fans, BridgeFalling[] Bridges, ShrinkBall[] Tubes, SwipeGround[] Lifts);
    Scene? _scene;
    GameObject? _ball;
    float _ballVy;

    /// <param name="pieces">The placed pieces near the ball, newest first; by default the endless generator's.</param>
    public EndlessBot(Func<IEnumerable<GameObject?>>? pieces = null) => _pieces = pieces ?? EndlessPieces;

    /// <summary>Taps made in this scene.</summary>
    public int Taps { get; private set; }

    /// <summary>The endless generator's pieces from the newest back to the first that lies behind the ball.</summary>
    static IEnumerable<GameObject?> EndlessPieces()
    {
        var gen = EndlessMode.Instance;
        var ball = PlayerEndless.Instance;
        if (gen == null || ball == null) yield break;
        var ring = gen.spawnParent;
        float behind = ball.Transform.Position.X - Behind;
        int slot = gen.listInt - 1;
        for (int n = 0; n < ring.Length - EndlessMode.FirstReusedSlot; n++)
        {
            if (slot < EndlessMode.FirstReusedSlot) slot = ring.Length - 1;
            var piece = ring[slot--];
            if (piece == null) yield break;
            yield return piece;
            // Pieces are laid in track order: once one lies behind the ball, every older one does.
            if (piece.Transform.Position.X < behind) yield break;
        }
    }

    public SolutionInput Next(Runtime rt, float screenWidth, float screenHeight)
    {
        var scene = rt.Scenes.Active;
        if (!ReferenceEquals(scene, _scene))
        {
            _scene = scene;
            _tapped.Clear();
            _parts.Clear();
            _ball = null;
            Taps = 0;
        }
        if (!_ball.IsAlive()) _ball = GameObject.FindWithTag("Player");
        if (_ball == null || rt.Time.TimeScale <= 0f) return SolutionInput.None;
        var ball = _ball.Transform.Position;
        _ballVy = _ball.GetComponent<Rigidbody>()?.Velocity.Y ?? 0f;
        // Flipped gravity turns every fall upside down: no early lift then.
        if (Engine.Physics.Gravity.Y > 0f) _ballVy = float.NaN;

        _due.Clear();
        // Pieces left behind are forgotten, so a long run keeps a short list.
        if (_parts.Count > Remembered)
        {
            foreach (var old in _parts.Keys.Where(g => g.Destroyed || g.Transform.Position.X < ball.X - 60f).ToList()) _parts.Remove(old);
            _tapped.RemoveWhere(c => !c.Alive);
        }
        foreach (var piece in _pieces())
        {
            if (piece == null || piece.Destroyed || !piece.ActiveInHierarchy) continue;
            float px = piece.Transform.Position.X;
            if (px > ball.X + 20f || px < ball.X - Behind) continue;
            if (!_parts.TryGetValue(piece, out var parts))
            {
                parts = new Parts(piece.GetComponentsInChildren<EndlessPlatforms>(true), piece.GetComponentsInChildren<Ventilator>(true),
                    piece.GetComponentsInChildren<BridgeFalling>(true), piece.GetComponentsInChildren<ShrinkBall>(true), piece.GetComponentsInChildren<SwipeGround>(true));
                _parts[piece] = parts;
            }
            foreach (var lift in parts.Lifts)
                if (lift.IsActiveAndEnabled && lift.player && lift.Transform.Position.Y < LiftHeight)
                    return new SolutionInput(SolutionAction.Hold, "upper", null, new Vector2(screenWidth / 2f, screenHeight * 0.8f), 0);
            Collect(parts, ball);
        }
        // The nearest due piece first; one that no screen point reaches yet waits for a later frame.
        _due.Sort(static (a, b) => a.x.CompareTo(b.x));
        foreach (var (_, part, target) in _due)
        {
            var point = TapPoint(rt, target, screenWidth, screenHeight);
            if (point == null) continue;
            _tapped.Add(part);
            Taps++;
            return new SolutionInput(SolutionAction.Tap, target.Name, target, point, 0);
        }
        return SolutionInput.None;
    }

    void Collect(Parts piece, Vector3 ball)
    {
        foreach (var p in piece.Platforms)
        {
            if (_tapped.Contains(p) || !p.IsActiveAndEnabled) continue;
            var (x0, x1) = Span(p.GameObject);
            var at = p.Transform.Position;
            bool over = ball.X >= x0 - 0.1f && ball.X <= x1;
            bool due = false;
            if (p.stopGround) due = !p.IsLocked && p.moveStop && at.Y <= 0.95f && at.Y > -0.45f;
            else if (p.moveGround) due = !p.moveGroundBool && ball.X >= x0 + 0.3f && ball.X <= x0 + 3.2f && ball.Y > at.Y + 0.4f;
            else if (p.TapTarget is float target && !p.canMove)
            {
                // Coming down over a pit: in good time. Rising: early when the track up to it keeps the ball at
                // that level or above, else once the ball is over it, to lift it.
                if (at.Y > target + 0.01f) due = ball.X >= x0 - 4f;
                else if (ball.X >= x0 - 3f && ball.X < x0 && CentreOnArrival(ball, _ballVy, x0) >= target + RestHeight - 0.05f) due = true;
                // Lifting a ball that is still falling onto it would throw it: only once it rests on it.
                else due = over && ball.X >= x0 + 0.2f && ball.Y > at.Y && ball.Y < at.Y + RestHeight + 0.15f;
            }
            if (due) _due.Add((x0, p, p.GameObject));
        }
        foreach (var fan in piece.Fans)
        {
            if (_tapped.Contains(fan) || !fan.IsActiveAndEnabled || fan.isRotating || fan.playerStep) continue;
            var (x0, _) = Span(fan.GameObject);
            if (ball.X >= x0 - 6f) _due.Add((x0, fan, fan.GameObject));
        }
        foreach (var bridge in piece.Bridges)
        {
            if (_tapped.Contains(bridge) || !bridge.IsActiveAndEnabled || !bridge.up || bridge.isGoingUp || bridge.isPlayerMoving) continue;
            float x0 = bridge.Transform.Position.X - 4f;
            if (ball.X >= x0 - 10f) _due.Add((x0, bridge, bridge.GameObject));
        }
        foreach (var tube in piece.Tubes)
        {
            if (_tapped.Contains(tube) || !tube.IsActiveAndEnabled || tube.isShrinked) continue;
            var (x0, _) = Span(tube.GameObject);
            if (ball.X >= x0 - 3.2f && ball.X < x0 - 0.5f) _due.Add((x0, tube, tube.GameObject));
        }
    }

    /// <summary>
    /// Where the ball's centre will be when it reaches x: it flies on from where it is, lands on what lies
    /// below and rolls on, dropping again past each edge. A gap on the way sends it far down.
    /// </summary>
    static float CentreOnArrival(Vector3 ball, float vy, float toX)
    {
        const float dx = 0.1f, speed = PlayerEndless.RunSpeed, g = 9.81f;
        // A rising ball rides a lift or a fan's air, which stop pushing soon: no telling where it will be.
        if (!(vy < 0.3f)) return float.MinValue;
        float y = ball.Y;
        // The first stretch is the ball's own: a ray from there would find the ball.
        for (float x = ball.X; x < toX; x += dx)
        {
            if (x < ball.X + 0.4f)
            {
                float t = dx / speed;
                float fy = y + vy * t - 0.5f * g * t * t;
                // No lower than it stands now, while it is still over its own surface.
                if (vy <= 0f && MathF.Abs(vy) < 0.3f) fy = y;
                y = fy;
                if (!(MathF.Abs(vy) < 0.3f)) vy -= g * t;
                continue;
            }
            float dt = dx / speed;
            float ny = y + vy * dt - 0.5f * g * dt * dt;
            float nvy = vy - g * dt;
            var ray = new Ray(new Vector3(x + dx, y + 0.2f, 0f), -Vector3.UnitY);
            float floor = Engine.Physics.Raycast(ray, 30f, out var hit) ? hit.Point.Y + (RestHeight - 0.5f) : float.MinValue;
            if (ny <= floor) { ny = floor; nvy = 0f; }
            if (ny < -8f) return float.MinValue;
            y = ny;
            vy = nvy;
        }
        return y;
    }

    static (float x0, float x1) Span(GameObject g)
    {
        var col = g.GetComponents<Collider>().FirstOrDefault(c => !c.IsTrigger) ?? g.GetComponent<Collider>();
        if (col == null) return (g.Transform.Position.X, g.Transform.Position.X);
        var (lo, hi) = col.Bounds;
        return (lo.X, hi.X);
    }

    static readonly (float, float)[] Probes = { (0f, 0f), (-0.5f, 0f), (0.5f, 0f), (0f, 0.5f), (-0.5f, 0.5f), (0.5f, 0.5f), (0f, -0.5f) };

    /// <summary>A screen point whose touch would tap the target itself, or null while none does.</summary>
    static Vector2? TapPoint(Runtime rt, GameObject target, float w, float h)
    {
        var cam = Camera.Main;
        if (cam == null) return null;
        var col = target.GetComponents<Collider>().FirstOrDefault(c => !c.IsTrigger) ?? target.GetComponent<Collider>();
        if (col == null) return null;
        var (lo, hi) = col.Bounds;
        var mid = (lo + hi) / 2f;
        var half = (hi - lo) / 2f;
        foreach (var (fx, fy) in Probes)
        {
            var s = cam.WorldToScreenPoint(new Vector3(mid.X + half.X * fx, mid.Y + half.Y * fy, lo.Z + 0.01f), w, h);
            if (s.Z <= 0 || s.X < 1 || s.Y < 1 || s.X > w - 1 || s.Y > h - 1) continue;
            var point = new Vector2(s.X, s.Y);
            if (rt.Physics.PickTapTarget(point, w, h) == target) return point;
        }
        return null;
    }
}
