using Brivolt.Engine;

namespace Brivolt.Game;

/// <summary>Objects that live across scene changes, one of a kind: made once, found again, and a second copy removes itself.</summary>
public static class SceneKeeper
{
    /// <summary>The living one (the known instance, or one found in the scenes), or a new one under <paramref name="name"/>.</summary>
    public static T Ensure<T>(T? instance, string name) where T : Behaviour, new()
    {
        var existing = instance.IsAlive() ? instance : GameObject.FindObjectOfType<T>();
        return existing ?? new GameObject(name).AddComponent<T>();
    }

    /// <summary>
    /// Keeps <paramref name="self"/> across scene changes, unless another one already lives: then self is switched
    /// off and removed, and false comes back, so a second copy never does the first one's work twice.
    /// </summary>
    public static bool Claim<T>(T self, T? instance) where T : Behaviour
    {
        if (instance.IsAlive() && instance != self)
        {
            self.Enabled = false;
            GameObject.Destroy(self.GameObject);
            return false;
        }
        GameObject.DontDestroyOnLoad(self.GameObject);
        return true;
    }
}
