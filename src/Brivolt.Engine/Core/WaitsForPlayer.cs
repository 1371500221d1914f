namespace Brivolt.Engine;

/// <summary>
/// Marks a screen or panel on which the game stands still until the player acts (a menu, a pause panel, a finish
/// card). While one is enabled, active and shown (a panel hidden at scale 0 does not count), and no scene load
/// is on its way, <see cref="Runtime.WaitingForPlayer"/> holds, and a host may draw less often.
/// A screen that has something moving on its own (a rolling ball, a countdown) carries no marker while it does.
/// </summary>
public sealed class WaitsForPlayer : Behaviour
{
    public override void OnEnable() => runtime?.AddWaiter(this);
    public override void OnDisable() => runtime?.RemoveWaiter(this);
    public override void OnDestroy() => runtime?.RemoveWaiter(this);

    internal bool Shown => MathF.Abs(Transform.LocalScale.X) > 0.5f;
}
