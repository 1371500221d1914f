using Brivolt.Engine;

namespace Brivolt.Game.Services;

/// <summary>The achievement flags, 1 = already posted; its behaviour arrives with the game-services issue.</summary>
public class CheckAchievements : Behaviour
{
    [ThreadStatic] public static CheckAchievements? Instance;

    public int levels10Ach;
    public int levels30Ach;
    public int levels50Ach;
    public int levels50Deaths10Ach;
    public int level25NoDeathAch;
    public int level80Ach;
    public int level80Deaths50Ach;
    public int deaths50Ach;
    public int firstPlayAch;
    public int firstDeathAch;
    public int firstBallAch;
    public int createLevelAch;
    public int minutes10Ach;
    public int minutes30Ach;
    public int hour1Ach;
    public int bombBallAch;
    public int atomBallEndlessAch;
    public int woodenBallAch;
    public int nightThemeAch;
    public int shareAch;
    public int endlessAch;
    public int score500Ach;
    public int score3000Ach;
    public int deaths50EndlessAch;
    public int extraLifeAch;

    public override void Awake() => Instance = this;
}
