using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Campaign;

namespace Brivolt.Game.Levels;

public enum SolutionAction { None, Tap, Hold, Continue }

/// <summary>What a replay asks the host to do this frame, through the screen as a player would.</summary>
public readonly record struct SolutionInput(SolutionAction Action, string Target, GameObject? Object, Vector2? ScreenPoint, int Line)
{
    public static readonly SolutionInput None = new(SolutionAction.None, "", null, null, 0);
}

/// <summary>
/// Replays a level's recorded solution. Called once per frame before the frame runs, it says which input to
/// perform now: tap a piece, hold a finger on a piece or on the upper or lower half of the screen, press the
/// tutorial's continue button, or nothing. Steps wait for the ball's x (robust to tiny drift), so any host can perform them through the
/// screen. Without a fixed level it follows whatever level is loaded, and starts again when the scene is
/// loaded anew (a reload after a death).
/// </summary>
public sealed class SolutionPlayer : IAutoplay
{
    /// <summary>How far past a continue step's x the ball may roll with no tutorial panel before the step is dropped.</summary>
    public const float ContinueGrace = 3f;

    readonly LevelDocument? _fixed;
    LevelDocument? _file;
    IReadOnlyDictionary<string, GameObject>? _pieces;
    Scene? _scene;
    long _stepBase;
    int _next;
    bool _holding;
    float _holdUntil;
    string _holdHalf = "";
    GameObject? _heldPiece;
    Vector2? _heldPoint;

    public SolutionPlayer(LevelDocument? level = null) { _fixed = level; }

    /// <summary>Steps performed (or dropped) in the current scene.</summary>
    public int StepsDone => _next;
    public bool Finished => _file != null && _next >= _file.Solution.Count && !_holding;

    /// <summary>The input for this frame; screen points are in pixels with y from the bottom.</summary>
    public SolutionInput Next(Runtime rt, float screenWidth, float screenHeight)
    {
        var scene = rt.Scenes.Active;
        if (!ReferenceEquals(scene, _scene)) Restart(rt, scene);
        if (_holding)
        {
            if (rt.Time.Time < _holdUntil) return HoldInput(screenWidth, screenHeight, 0);
            _holding = false;
            // The finger lifts for a frame, so a tap right after the hold begins a touch of its own.
            return SolutionInput.None;
        }
        if (_file == null || _next >= _file.Solution.Count) return SolutionInput.None;
        var player = Player.Instance;
        if (!player.IsAlive()) return SolutionInput.None;

        var step = _file.Solution[_next];
        float ballX = player!.Transform.Position.X;
        bool due = step.ByStep ? rt.Time.FixedStepCount - _stepBase >= step.AtStep : ballX >= step.AtBallX;
        if (!due) return SolutionInput.None;

        switch (step.Action)
        {
            case StepAction.Tap:
                _next++;
                var target = Resolve(step.Target);
                if (target == null) { Log.Warn($"{_file.Path}:{step.Line}: replay finds no '{step.Target}' to tap"); return SolutionInput.None; }
                var point = TapPoint(target, screenWidth, screenHeight);
                if (point == null) Log.Warn($"{_file.Path}:{step.Line}: replay cannot see '{step.Target}' on the screen at ball x={ballX:0.##}");
                return new SolutionInput(SolutionAction.Tap, step.Target, target, point, step.Line);
            case StepAction.Hold:
                _next++;
                return BeginHold(rt, step, null, null, screenWidth, screenHeight);
            case StepAction.Press:
                _next++;
                var piece = Resolve(step.Target);
                if (piece == null) { Log.Warn($"{_file.Path}:{step.Line}: replay finds no '{step.Target}' to press"); return SolutionInput.None; }
                // The finger stays where it went down: the piece keeps the touch wherever it moves meanwhile.
                var at = TapPoint(piece, screenWidth, screenHeight);
                if (at == null) { Log.Warn($"{_file.Path}:{step.Line}: replay cannot see '{step.Target}' on the screen at ball x={ballX:0.##}"); return SolutionInput.None; }
                return BeginHold(rt, step, piece, at, screenWidth, screenHeight);
            case StepAction.Continue:
                var button = VisibleContinueButton();
                if (button != null)
                {
                    _next++;
                    var r = button.ScreenRect(screenWidth, screenHeight);
                    return new SolutionInput(SolutionAction.Continue, button.Name, button.GameObject, new Vector2(r.Center.X, screenHeight - r.Center.Y), step.Line);
                }
                // The tutorial may not stop the ball at all (the player chose to leave it before).
                if (!step.ByStep && ballX > step.AtBallX + ContinueGrace) _next++;
                return SolutionInput.None;
            default:
                _next++;
                return SolutionInput.None;
        }
    }

    void Restart(Runtime rt, Scene scene)
    {
        _scene = scene;
        _stepBase = rt.Time.FixedStepCount;
        _next = 0;
        _holding = false;
        var source = LevelSource.InScene();
        _pieces = source?.Pieces;
        _file = _fixed ?? source?.File;
    }

    GameObject? Resolve(string name)
    {
        if (_pieces != null && _pieces.TryGetValue(name, out var g) && g.IsAlive() && g.ActiveInHierarchy) return g;
        return GameObject.Find(name);
    }

    /// <summary>The finger goes down for the step's hold: on a half of the screen, or on a piece where it was seen.</summary>
    SolutionInput BeginHold(Runtime rt, SolutionStep step, GameObject? piece, Vector2? at, float w, float h)
    {
        _holding = true;
        _holdHalf = step.Target;
        _heldPiece = piece;
        _heldPoint = at;
        _holdUntil = rt.Time.Time + step.HoldSeconds;
        return HoldInput(w, h, step.Line);
    }

    SolutionInput HoldInput(float w, float h, int line) =>
        new(SolutionAction.Hold, _holdHalf, _heldPiece, _heldPoint ?? new Vector2(w / 2f, _holdHalf == "upper" ? h * 0.75f : h * 0.25f), line);

    static UiButton? VisibleContinueButton()
    {
        foreach (var panelName in LevelDocument.Stops.Select(s => s + "Panel"))
        {
            var panel = GameObject.Find(panelName);
            if (panel == null) continue;
            foreach (var b in panel.GetComponentsInChildren<UiButton>())
                if (b.IsVisible && b.Interactable) return b;
        }
        return null;
    }

    /// <summary>
    /// A screen point whose tap reaches the target: the middle of the face turned to the camera,
    /// or a point nearer its edges when something stands in front of the middle; never a point under an
    /// interface element that takes presses (the pause button would take the tap); null when none is in view.
    /// </summary>
    public static Vector2? TapPoint(GameObject target, float screenWidth, float screenHeight)
    {
        var cam = Camera.Main;
        if (cam == null) return null;
        var col = target.GetComponents<Collider>().FirstOrDefault(c => !c.IsTrigger) ?? target.GetComponent<Collider>();
        Vector3 lo, hi;
        if (col != null) (lo, hi) = col.Bounds;
        else lo = hi = target.Transform.Position;
        var mid = (lo + hi) / 2f;
        var half = (hi - lo) / 2f;
        Vector2? firstOnScreen = null;
        // The near face first; a piece turned across the track reaches far toward the camera, so its middle
        // may be in view while that face is not.
        foreach (float depth in new[] { lo.Z + 0.01f, mid.Z })
        foreach (var (fx, fy) in Probes)
        {
            var world = new Vector3(mid.X + half.X * fx, mid.Y + half.Y * fy, depth);
            var s = cam.WorldToScreenPoint(world, screenWidth, screenHeight);
            if (s.Z <= 0 || s.X < 0 || s.Y < 0 || s.X > screenWidth || s.Y > screenHeight) continue;
            var point = new Vector2(s.X, s.Y);
            if (UnderInterface(point, screenHeight)) continue;
            firstOnScreen ??= point;
            if (col == null || Engine.Physics.TapTarget(point, screenWidth, screenHeight) == target) return point;
        }
        return firstOnScreen;
    }

    /// <summary>Whether a press at this point (y from the bottom) would go to the interface instead of the world.</summary>
    public static bool UnderInterface(Vector2 point, float screenHeight) =>
        Runtime.Current.Ui.HitTest(new Vector2(point.X, screenHeight - point.Y)) != null;

    static readonly (float, float)[] Probes =
    {
        (0f, 0f), (-0.6f, 0f), (0.6f, 0f), (0f, 0.6f), (0f, -0.6f), (-0.6f, 0.6f), (0.6f, 0.6f), (-0.6f, -0.6f), (0.6f, -0.6f),
    };
}
