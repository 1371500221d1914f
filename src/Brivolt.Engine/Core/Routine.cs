using System.Collections;

namespace Brivolt.Engine;

/// <summary>Wait this many seconds of game time (stops while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Wait this many seconds of real time (ignores the time scale).</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resume after the frame has been drawn.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resume at the next physics step.</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>Resume once the condition holds (checked once a frame).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A running timed sequence owned by a behaviour; yield null waits one frame.</summary>
public sealed class Routine
{
    readonly Stack<IEnumerator> _stack = new();
    internal readonly Behaviour owner;
    internal double resumeAtGameTime = double.NegativeInfinity;
    internal double resumeAtRealTime = double.NegativeInfinity;
    internal WaitKind wait;
    internal Func<bool>? until;
    internal Routine? waitingFor;
    internal long resumeAfterFrame = -1;

    internal enum WaitKind { Frame, Seconds, Realtime, EndOfFrame, FixedStep, Until, Routine }

    public bool Finished { get; private set; }

    internal Routine(Behaviour owner, IEnumerator body)
    {
        this.owner = owner;
        _stack.Push(body);
    }

    internal void Stop() => Finished = true;

    /// <summary>Runs until the next wait; returns false when the sequence has ended.</summary>
    internal bool Step(Runtime rt)
    {
        while (!Finished)
        {
            if (_stack.Count == 0) { Finished = true; break; }
            var top = _stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"routine of {owner.GetType().Name} on '{owner.Name}' failed: {e}");
                Finished = true;
                break;
            }
            if (!more) { _stack.Pop(); continue; }
            var y = top.Current;
            switch (y)
            {
                case null:
                    wait = WaitKind.Frame; resumeAfterFrame = rt.Time.FrameCount; return true;
                case WaitForSeconds w:
                    wait = WaitKind.Seconds; resumeAtGameTime = rt.Time.TimeAsDouble + w.Seconds; return true;
                case WaitForSecondsRealtime w:
                    wait = WaitKind.Realtime; resumeAtRealTime = rt.Time.RealTime + w.Seconds; return true;
                case WaitForEndOfFrame:
                    wait = WaitKind.EndOfFrame; return true;
                case WaitForFixedUpdate:
                    wait = WaitKind.FixedStep; return true;
                case WaitUntil u:
                    wait = WaitKind.Until; until = u.Condition; return true;
                case IEnumerator nested:
                    _stack.Push(nested); continue;
                case Routine other:
                    wait = WaitKind.Routine; waitingFor = other; return true;
                default:
                    wait = WaitKind.Frame; resumeAfterFrame = rt.Time.FrameCount; return true;
            }
        }
        return false;
    }
}

/// <summary>Steps every routine at its point of the frame.</summary>
public sealed class Scheduler
{
    readonly Runtime _rt;
    readonly List<Routine> _routines = new();
    readonly List<(double at, Action action)> _timers = new();

    internal Scheduler(Runtime rt) { _rt = rt; }

    public int Count => _routines.Count;

    internal void Start(Routine r)
    {
        // Like engines: the first stretch runs at once, up to the first wait.
        // A routine's step may give its owner work to do, so an owner asleep wakes for it.
        r.owner.Wake();
        if (r.Step(_rt)) _routines.Add(r);
        else r.owner.routines.Remove(r);
    }

    /// <summary>Runs an action after seconds of game time (used for delayed destroys).</summary>
    internal void After(float seconds, Action a) => _timers.Add((_rt.Time.TimeAsDouble + seconds, a));

    /// <summary>Frame routines: only while game time runs.</summary>
    internal void StepFrame()
    {
        if (_rt.Time.TimeScale <= 0f) { StepWhere(Phase.RealtimeOnly); return; }
        for (int i = 0; i < _timers.Count; i++)
            if (_timers[i].at <= _rt.Time.TimeAsDouble) { var a = _timers[i].action; _timers.RemoveAt(i--); a(); }
        StepWhere(Phase.Frame);
    }

    internal void StepEndOfFrame()
    {
        if (_rt.Time.TimeScale <= 0f) return;
        StepWhere(Phase.EndOfFrame);
    }

    internal void StepFixed() => StepWhere(Phase.Fixed);

    // A phase instead of a predicate delegate: stepping must not allocate every frame.
    enum Phase { Frame, RealtimeOnly, EndOfFrame, Fixed }

    bool IsDue(Routine r, Phase phase) => phase switch
    {
        Phase.Frame => r.wait switch
        {
            Routine.WaitKind.Frame => r.resumeAfterFrame < _rt.Time.FrameCount,
            Routine.WaitKind.Seconds => _rt.Time.TimeAsDouble >= r.resumeAtGameTime - 1e-9,
            Routine.WaitKind.Realtime => _rt.Time.RealTime >= r.resumeAtRealTime,
            Routine.WaitKind.Until => SafeCheck(r),
            Routine.WaitKind.Routine => r.waitingFor!.Finished,
            _ => false,
        },
        Phase.RealtimeOnly => r.wait == Routine.WaitKind.Realtime && _rt.Time.RealTime >= r.resumeAtRealTime,
        Phase.EndOfFrame => r.wait == Routine.WaitKind.EndOfFrame,
        _ => r.wait == Routine.WaitKind.FixedStep,
    };

    bool SafeCheck(Routine r)
    {
        try { return r.until!(); }
        catch (Exception e) { Log.Error($"routine condition failed: {e.Message}"); r.Stop(); return false; }
    }

    void StepWhere(Phase phase)
    {
        // Routines started during this pass wait for the next one.
        int n = _routines.Count;
        bool anyFinished = false;
        for (int i = 0; i < n && i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.Finished) { anyFinished = true; continue; }
            if (!r.owner.IsActiveAndEnabledForRoutines) { continue; }
            if (!IsDue(r, phase)) continue;
            r.owner.Wake();
            if (!r.Step(_rt)) { r.owner.routines.Remove(r); anyFinished = true; }
        }
        if (anyFinished) _routines.RemoveAll(static r => r.Finished);
    }

    internal void Clear() { _routines.Clear(); _timers.Clear(); }
}
