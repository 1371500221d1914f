using Brivolt.Engine;

namespace Brivolt.Game.Campaign;

/// <summary>
/// Keeps the parked debris models' pieces out of the physics world until a death releases one (turns its
/// bodies non-kinematic): piles of resting kinematic pieces would cost every physics step of the level.
/// </summary>
public sealed class DebrisRest : Behaviour
{
    sealed class Model
    {
        public Rigidbody[] bodies = Array.Empty<Rigidbody>();
        public Collider[] colliders = Array.Empty<Collider>();
        public bool released;
    }

    readonly List<Model> _models = new();

    /// <summary>Takes a debris model's colliders out of the world until its bodies are released.</summary>
    public void Keep(GameObject debris)
    {
        var m = new Model
        {
            bodies = debris.GetComponentsInChildren<Rigidbody>(includeInactive: true),
            colliders = debris.GetComponentsInChildren<Collider>(includeInactive: true),
        };
        foreach (var c in m.colliders) c.Enabled = false;
        _models.Add(m);
    }

    public override void FixedUpdate()
    {
        for (int i = 0; i < _models.Count; i++)
        {
            var m = _models[i];
            // A death releases all pieces of a model at once: its first body tells.
            if (m.released || m.bodies.Length == 0 || !m.bodies[0].IsAlive() || m.bodies[0].IsKinematic) continue;
            m.released = true;
            foreach (var c in m.colliders) if (c.IsAlive()) c.Enabled = true;
        }
    }
}
