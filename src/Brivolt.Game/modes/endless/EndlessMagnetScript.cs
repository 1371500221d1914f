using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Track;

namespace Brivolt.Game.Modes.Endless;

/// <summary>On each coin: while the magnet is active, a coin closer than 7 units flies to the ball at 7 units a second.</summary>
public class EndlessMagnetScript : Behaviour
{
    public const float Reach = 7f;
    public const float PullSpeed = 7f;

    public GameObject? player;

    public override void Start()
    {
        // Random levels carry no coins.
        if (Scenes.ActiveName == SceneNames.RandomLevels) { GameObject.Destroy(GameObject); return; }
        player = GameObject.FindWithTag("Player");
    }

    public override void Update()
    {
        if (EndlessUI.Instance is not { isMagnetInt: 1 } || !player.IsAlive()) return;
        var target = player!.Transform.Position;
        if (Vector3.Distance(Transform.Position, target) < Reach)
            Transform.Position = MathX.MoveTowards(Transform.Position, target, PullSpeed * Time.DeltaTime);
    }
}
