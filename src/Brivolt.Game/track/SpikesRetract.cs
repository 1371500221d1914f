using System.Numerics;
using Brivolt.Engine;

namespace Brivolt.Game.Track;

/// <summary>
/// Spikes standing on (or hanging from) a platform that moves into them sink into it as it comes, so no tip ever
/// shows through a rising block. Only the look moves: the spikes' trigger stays where it was, and nothing here
/// touches a collider or the simulation.
/// </summary>
public class SpikesRetract : Behaviour
{
    /// <summary>How close a platform's face must be to the spikes' foot for the spikes to count as standing on it.</summary>
    public const float Contact = 0.05f;

    public float height = 0.6f;
    public bool flip;

    Collider? _under;
    Transform[] _parts = Array.Empty<Transform>();
    Vector3[] _rest = Array.Empty<Vector3>();
    float _shownPush = -1f;

    public override void Start()
    {
        _under = PlatformAtFoot();
        if (_under == null) { Enabled = false; return; }
        int n = Transform.ChildCount;
        _parts = new Transform[n];
        _rest = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            _parts[i] = Transform.GetChild(i);
            _rest[i] = _parts[i].LocalPosition;
        }
    }

    // A platform moved by code (a kinematic body) whose face lies at the spikes' foot, under their whole row.
    Collider? PlatformAtFoot()
    {
        var trigger = GetComponent<BoxCollider>();
        if (trigger == null) return null;
        var (lo, hi) = trigger.Bounds;
        float foot = flip ? hi.Y : lo.Y;
        float mid = (lo.X + hi.X) / 2f;
        foreach (var body in GameObject.FindObjectsOfType<Rigidbody>())
        {
            // A roof carrying its own teeth moves with them: nothing to sink.
            if (!body.IsKinematic || Carries(body.Transform)) continue;
            foreach (var c in body.GameObject.GetComponents<Collider>())
            {
                if (c.IsTrigger) continue;
                var (blo, bhi) = c.Bounds;
                float face = flip ? blo.Y : bhi.Y;
                if (MathF.Abs(face - foot) <= Contact && mid >= blo.X && mid <= bhi.X
                    && Transform.Position.Z >= blo.Z && Transform.Position.Z <= bhi.Z)
                    return c;
            }
        }
        return null;
    }

    bool Carries(Transform body)
    {
        for (var t = Transform.Parent; t != null; t = t.Parent) if (t == body) return true;
        return false;
    }

    public override void LateUpdate()
    {
        if (!_under.IsAlive()) { Sleep(); return; }
        var (blo, bhi) = _under!.Bounds;
        // How far the platform's face has come past the spikes' foot, toward their tips.
        float push = flip ? Transform.Position.Y - blo.Y : bhi.Y - Transform.Position.Y;
        push = Math.Clamp(push, 0f, height);
        // Shown as it stands: nothing changes until the platform or the spikes move.
        if (MathF.Abs(push - _shownPush) < 1e-4f) { Sleep(untilMoved: _under.Transform, orMoved: Transform); return; }
        _shownPush = push;
        // The foot rides the face and the tips come down as fast as the face goes up: gone by half their height.
        float left = MathF.Max(0f, 1f - 2f * push / height);
        float up = flip ? -1f : 1f;
        for (int i = 0; i < _parts.Length; i++)
        {
            var part = _parts[i];
            part.GameObject.SetActive(left > 0.02f);
            var rest = _rest[i];
            part.LocalPosition = new Vector3(rest.X, up * push + rest.Y * left, rest.Z);
            part.LocalScale = new Vector3(1f, left, 1f);
        }
    }
}
