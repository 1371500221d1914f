using Brivolt.Engine;

namespace Brivolt.Game;

/// <summary>The ball-skin selector and wardrobe; its behaviour arrives with the skins issue.</summary>
public class BallSelect : Behaviour
{
    public static BallSelect? Instance;

    public int index;
    public bool isBallsActive;
    public int neonInt;
    public int ball8Int;
    public int atomInt;
    public int bombInt;
    public int buckyInt;
    public int soccerballInt;
    public int woodballInt;
    public int baseballInt;
    public int eyeballInt;
    public int spikeInt;
    public int wheelInt;
    public int splitwheelInt;
    public int bowlingInt;
    public int ballSelectedInt;

    public override void Awake() => Instance = this;
}
