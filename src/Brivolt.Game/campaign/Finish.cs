using Brivolt.Engine;

namespace Brivolt.Game;

/// <summary>The finish line of a campaign level and keeper of the campaign position.</summary>
public class Finish : Behaviour
{
    public static Finish? Instance;

    public Animator? achievementLevelDesign;
    public GameObject? gameplayPanel;
    public int lives;
    public GameObject? gameInfoPanel;
    public AudioSource? finishSound;
    public GameObject? ratePanel;
    public int levelToLoad;
    public int levelCounter;
    public int reachedLevel;
    public Animator? unlockBallsAnim;
    public bool isGameOver;
    public AdsController? google;

    public override void Awake() => Instance = this;
}
