using Brivolt.Engine;

namespace Brivolt.Game.Levels;

/// <summary>Marks a scene that a level file could not be built into, with the file's first problem (file:line: what is wrong).</summary>
public sealed class LevelLoadError : Behaviour
{
    [ThreadStatic] public static LevelLoadError? Instance;

    public string Message = "";

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
