using Brivolt.Engine;

namespace Brivolt.Game.Modes.Endless;

/// <summary>The endless HUD's economy; its behaviour arrives with the endless HUD issue.</summary>
public class EndlessUI : Behaviour
{
    public static EndlessUI? Instance;

    public bool continueWithScore;
    public int coinCounter;
    public int isExtraliveInt;
    public int isCoin2XInt;
    public int isScore2XInt;
    public int isMagnetInt;
    public int extraLifeAmount;
    public int coin2XAmount;
    public int score2XAmount;
    public int magnetAmount;
    public float highScoreCounter;
    public float scoreCounter;

    public override void Awake() => Instance = this;
}
