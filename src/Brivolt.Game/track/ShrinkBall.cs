using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Balls;

namespace Brivolt.Game.Track;

/// <summary>A tube's tap target: the first tap shrinks the ball to 0.4 so it fits through; it grows back at "UnShrink".</summary>
public class ShrinkBall : Behaviour
{
    public static readonly Vector3 ShrunkScale = new(0.4f, 0.4f, 0.4f);

    public GameObject? player;
    public GameObject? playSound;
    public GameObject? shrinkParticle;
    public bool isShrinked;

    public override void Start()
    {
        FindBallAndSound();
        // Skin power: Atom and Bucky shrink by themselves at a tube in the endless mode.
        if (BallRules.Of(player) is { Mode: BallMode.Endless } ball && SkinCatalogue.Has(ball.WornSkin, SkinPower.SelfShrink)) GameObject.SetActive(false);
    }

    public override void Update()
    {
        // The designed level's test ball exists only once test play has started.
        if (Scenes.ActiveName == SceneNames.LevelDesign) { if (LevelDesignTestPlay.GameStarts) FindBallAndSound(); }
        // Elsewhere the ball is found once, at the start: a tube then waits for its tap.
        else Sleep();
    }

    void FindBallAndSound()
    {
        player = GameObject.FindWithTag(BallRules.Tag);
        playSound = GameObject.FindWithTag("ShrinkSound");
    }

    public override void OnTap()
    {
        // Before there is a ball to shrink, a tap leaves the tube ready.
        if (isShrinked || !player.IsAlive()) return;
        var ball = player!.Transform;
        ball.LocalScale = ShrunkScale;
        playSound?.GetComponent<AudioSource>()?.Play();
        if (shrinkParticle.IsAlive()) GameObject.Instantiate(shrinkParticle!, ball.Position, ball.Rotation);
        isShrinked = true;
    }
}
