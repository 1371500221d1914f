using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Track;

namespace Brivolt.Game.Balls;

/// <summary>What a ball does on entering a tagged trigger volume.</summary>
public enum TriggerReaction
{
    Finish,
    UnShrink,
    CompleteBridge,
    Shrink,
    StopSpeed,
    Gravity,
    Vent,
    Death,
}

/// <summary>
/// The one table of trigger tags every ball reacts to, which balls know each row, and the reactions
/// that are alike for every ball. A ball looks its reaction up here and carries out only its own part.
/// </summary>
public static class TriggerReactions
{
    public const float VentLift = 8.5f;
    public static readonly Vector3 NormalScale = new(0.7f, 0.7f, 0.7f);
    public static readonly Vector3 NormalGravity = new(0, -9.81f, 0);
    public static readonly Vector3 FlippedGravity = new(0, 20f, 0);

    static readonly BallMode[] Every = { BallMode.Campaign, BallMode.Endless, BallMode.RandomLevels, BallMode.LevelDesign };
    static readonly BallMode[] Rolling = { BallMode.Campaign, BallMode.Endless, BallMode.RandomLevels };

    /// <summary>One row per trigger tag; the editor's test ball has no speed zone and no skin power rows.</summary>
    public static readonly IReadOnlyList<(string Tag, TriggerReaction Reaction, BallMode[] Balls)> Rows = new[]
    {
        ("Finish", TriggerReaction.Finish, Every),
        ("UnShrink", TriggerReaction.UnShrink, Every),
        ("CompleteBridge", TriggerReaction.CompleteBridge, Rolling),
        ("Shrink", TriggerReaction.Shrink, Rolling),
        ("StopSpeed", TriggerReaction.StopSpeed, Rolling),
        ("Gravity", TriggerReaction.Gravity, Every),
        ("Vent", TriggerReaction.Vent, Every),
        ("Respawn", TriggerReaction.Death, Every),
        ("Spikes", TriggerReaction.Death, Every),
    };

    /// <summary>The reaction of a ball of <paramref name="mode"/> to a trigger tagged <paramref name="tag"/>, if it has one.</summary>
    public static TriggerReaction? For(string tag, BallMode mode)
    {
        foreach (var row in Rows)
            if (row.Tag == tag) return Array.IndexOf(row.Balls, mode) >= 0 ? row.Reaction : null;
        return null;
    }

    /// <summary>"UnShrink": back to the normal size.</summary>
    public static void UnShrink(Transform ball) => ball.LocalScale = NormalScale;

    /// <summary>"StopSpeed": back to the mode's running speed.</summary>
    public static void StopSpeed(IBall ball) => ball.Speed = ball.RunningSpeed;

    /// <summary>"Vent": a running fan throws the ball up; a still one leaves its velocity alone.</summary>
    public static void Vent(Collider fanTrigger, Rigidbody? body)
    {
        var fan = fanTrigger.GetComponent<Ventilator>();
        if (fan == null || !fan.isRotating || body == null) return;
        var v = body.Velocity;
        body.Velocity = new Vector3(v.X, VentLift, v.Z);
    }

    /// <summary>"Gravity": flips world gravity and the camera roll, or flips them back; true when now flipped.</summary>
    public static bool FlipGravity(bool flipped)
    {
        Physics.Gravity = flipped ? NormalGravity : FlippedGravity;
        return !flipped;
    }
}
