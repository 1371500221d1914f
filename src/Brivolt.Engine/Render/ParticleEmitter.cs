using System.Numerics;

namespace Brivolt.Engine;

/// <summary>A simple particle effect simulated in game time; its own random source keeps the game's draws untouched.</summary>
public sealed class ParticleEmitter : Component
{
    public struct Particle
    {
        public Vector3 Position, Velocity;
        public float Age, Life, Size;
        public Color Color;
    }

    readonly List<Particle> _particles = new();
    uint _seed = 0x9E3779B9;
    float _emitDebt;
    bool _playing;

    public bool PlayOnAwake { get; set; } = true;
    public bool Looping { get; set; } = true;
    /// <summary>Particles per second while playing.</summary>
    public float Rate { get; set; } = 20f;
    /// <summary>Particles emitted at once on Play.</summary>
    public int Burst { get; set; }
    public float Lifetime { get; set; } = 1f;
    public float Speed { get; set; } = 2f;
    /// <summary>How far from the emitter's forward the particles may fly (0 = straight, 1 = any way).</summary>
    public float Spread { get; set; } = 0.3f;
    public Vector3 Direction { get; set; } = Vector3.UnitY;
    public float StartSize { get; set; } = 0.15f;
    public float EndSize { get; set; } = 0f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0);
    public float Gravity { get; set; }
    /// <summary>Emits in world space (trails stay behind a moving emitter).</summary>
    public bool WorldSpace { get; set; } = true;
    /// <summary>Stop emitting after this many seconds (0 = never).</summary>
    public float Duration { get; set; }
    public int MaxParticles { get; set; } = 500;

    float _playedFor;

    public bool IsPlaying => _playing;
    /// <summary>The live particles; a foreach over them makes no garbage, as one over an interface would.</summary>
    public LiveParticles Particles => new(_particles);

    public readonly struct LiveParticles(List<Particle> list)
    {
        public int Count => list.Count;
        public Particle this[int index] => list[index];
        public List<Particle>.Enumerator GetEnumerator() => list.GetEnumerator();
    }

    public void Play()
    {
        _playing = true;
        _playedFor = 0;
        for (int i = 0; i < Burst; i++) Emit();
    }

    public void Stop() => _playing = false;

    /// <summary>Moves the particles in flight with the world when its origin moves (world-space ones only).</summary>
    internal void Shift(Vector3 by)
    {
        if (!WorldSpace) return;
        for (int i = 0; i < _particles.Count; i++)
        {
            var q = _particles[i];
            q.Position += by;
            _particles[i] = q;
        }
    }
    public void Clear() => _particles.Clear();

    public override void OnCloned() { }

    internal override void OnAttached(Runtime rt) { rt.Particles.Add(this); if (PlayOnAwake) _startPending = true; }
    internal override void OnRemoved() => Runtime.CurrentOrNull?.Particles.Remove(this);
    bool _startPending;

    internal void Simulate(float dt)
    {
        if (_startPending) { _startPending = false; if (GameObject.ActiveInHierarchy) Play(); }
        // Stopped with nothing in flight, an emitter has nothing to do: no walk up its parents either.
        if (!_playing && _particles.Count == 0) return;
        if (!GameObject.ActiveInHierarchy) return;
        if (dt <= 0) return;
        for (int i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life) { _particles.RemoveAt(i); continue; }
            p.Velocity += new Vector3(0, -Gravity * dt, 0);
            p.Position += p.Velocity * dt;
            float t = p.Age / p.Life;
            p.Size = StartSize + (EndSize - StartSize) * t;
            p.Color = Color.Lerp(StartColor, EndColor, t);
            _particles[i] = p;
        }
        if (!_playing) return;
        _playedFor += dt;
        if (Duration > 0 && _playedFor >= Duration && !Looping) { _playing = false; return; }
        _emitDebt += Rate * dt;
        while (_emitDebt >= 1f) { _emitDebt -= 1f; Emit(); }
    }

    void Emit()
    {
        if (_particles.Count >= MaxParticles) return;
        var dir = Direction.LengthSquared() > 0 ? Vector3.Normalize(Direction) : Vector3.UnitY;
        var jitter = new Vector3(Next() * 2 - 1, Next() * 2 - 1, Next() * 2 - 1) * Spread;
        var v = Vector3.Normalize(dir + jitter) * Speed * (0.6f + 0.4f * Next());
        if (WorldSpace) v = Vector3.Transform(v, Transform.Rotation);
        _particles.Add(new Particle
        {
            Position = WorldSpace ? Transform.Position : Vector3.Zero,
            Velocity = v,
            Life = Lifetime * (0.7f + 0.3f * Next()),
            Size = StartSize,
            Color = StartColor,
        });
    }

    float Next()
    {
        _seed ^= _seed << 13; _seed ^= _seed >> 17; _seed ^= _seed << 5;
        return (_seed & 0xFFFFFF) / (float)0x1000000;
    }
}
