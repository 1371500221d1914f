using System.Collections;
using System.Numerics;
using Brivolt.Engine;

namespace Brivolt.Game.Modes.Endless;

/// <summary>Removes a piece's object 10 s of game time after the ball first came within 2 units of it, so passed track does not pile up.</summary>
public class EndlessDestroyPlatforms : Behaviour
{
    public const float PassDistance = 2f;
    public const float RemoveAfter = 10f;
    /// <summary>Objects with this tag stay: the generator's first piece keeps the start in sight.</summary>
    public const string KeptTag = "ShortUp";
    /// <summary>
    /// How far past an object the ball may be before it counts as passed anyway: a ball thrown over a piece by
    /// a fan never comes within 2 units of it, and a run of an hour would keep every such piece.
    /// </summary>
    public const float PassedBehind = 30f;

    public GameObject? player;
    public bool canDestroy;
    bool _scheduled;

    public override void Start() => player = GameObject.FindWithTag("Player");

    public override void Update()
    {
        if (_scheduled || !player.IsAlive()) return;
        var ball = player!.Transform.Position;
        if (Vector3.Distance(Transform.Position, ball) < PassDistance || ball.X - Transform.Position.X > PassedBehind)
        {
            _scheduled = true;
            StartCoroutine(Remove());
        }
    }

    IEnumerator Remove()
    {
        yield return new WaitForSeconds(RemoveAfter);
        canDestroy = true;
        if (!GameObject.CompareTag(KeptTag)) GameObject.Destroy(GameObject);
    }
}
