using System.Numerics;
using Brivolt.Engine;

namespace Brivolt.Game.Track;

/// <summary>A platform lying across the track that turns back along it (a quarter turn) when tapped.</summary>
public class GroundRotate : OneShotGround
{
    /// <summary>Share of the remaining turn closed per second (times the step, capped at 1).</summary>
    public const float TurnRate = 10f;

    protected override bool QuietInLevelDesign => true;

    public override void FixedUpdate()
    {
        if (!move)
        {
            // Outside the editor an untapped ground has nothing to do, every frame or step, until a tap.
            if (Scenes.ActiveName != SceneNames.LevelDesign) Sleep();
            return;
        }
        arrow?.SetActive(false);
        Transform.Rotation = MathX.Nlerp(Transform.Rotation, Quaternion.Identity, TurnRate * Time.DeltaTime);
    }

    public override void Update()
    {
        if (Scenes.ActiveName != SceneNames.LevelDesign || !LevelDesignReset.Active) return;
        move = false;
        Transform.Rotation = MathX.Nlerp(Transform.Rotation, MathX.Euler(0f, 90f, 0f), TurnRate * Time.DeltaTime);
    }
}
