namespace Brivolt.Engine;

/// <summary>Game time, frame time, the fixed physics step and the time scale.</summary>
public sealed class GameTime
{
    /// <summary>The physics step in seconds of game time.</summary>
    public const float FixedStep = 0.02f;
    /// <summary>The most game time one frame may advance, so a stall never runs away.</summary>
    public const float MaxFrameDelta = 0.1f;

    double _time, _fixedTime, _realTime;
    float _timeScale = 1f;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value > 0 ? value : 0f;
    }

    /// <summary>Seconds of game time since the run began (the fixed-step clock inside fixed steps).</summary>
    public float Time => (float)(InFixedStep ? _fixedTime : _time);
    internal double TimeAsDouble => InFixedStep ? _fixedTime : _time;
    /// <summary>Game time of this frame in seconds (0 while the time scale is 0); the step inside fixed steps.</summary>
    public float DeltaTime => InFixedStep ? FixedStep : FrameDelta;
    public float FixedDeltaTime => FixedStep;
    public float FrameDelta { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double RealTime => _realTime;
    public long FrameCount { get; private set; }
    public long FixedStepCount { get; private set; }
    public bool InFixedStep { get; internal set; }
    /// <summary>Time since the current scene was loaded.</summary>
    public float TimeSinceSceneLoad => (float)(_time - SceneLoadTime);
    internal double SceneLoadTime;

    double _accumulator;

    /// <summary>Advances the clocks for a new frame and returns how many fixed steps are due.</summary>
    internal int BeginFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0) realDelta = 0;
        realDelta = MathF.Min(realDelta, MaxFrameDelta);
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        _realTime += realDelta;
        FrameDelta = realDelta * _timeScale;
        _time += FrameDelta;
        _accumulator += FrameDelta;
        int steps = 0;
        // The small tolerance keeps 50 steps a second exact despite float rounding.
        while (_accumulator >= FixedStep - 1e-7)
        {
            _accumulator -= FixedStep;
            steps++;
        }
        return steps;
    }

    internal void BeginFixedStep()
    {
        InFixedStep = true;
        FixedStepCount++;
        _fixedTime += FixedStep;
    }

    internal void EndFixedStep() => InFixedStep = false;
}
