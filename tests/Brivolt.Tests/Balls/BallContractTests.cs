/*
 * Checks the rules that differently built balls share: which reaction a tag sets off in each mode,
 * which running speed a speed zone restores, and how a piece gets from a collider to the ball. The
 * table is queried directly, while the other tests build balls inside a GameFixture, which must be
 * loaded before objects are made and is disposed at the end.
 */
using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Balls;
using Brivolt.Tests.Track;
using static Brivolt.Tests.Track.ElementKit;

namespace Brivolt.Tests.Balls;

public class BallContractTests
{
    /// <summary>
    /// A null expectation means that the ball ignores the tag. StopSpeed, Shrink and CompleteBridge
    /// do nothing in LevelDesign, whereas Spikes and Finish still act there. Two tags may share a
    /// reaction, as Spikes and Respawn do.
    /// </summary>
    [Theory]
    [InlineData("StopSpeed", BallMode.Campaign, TriggerReaction.StopSpeed)]
    [InlineData("StopSpeed", BallMode.Endless, TriggerReaction.StopSpeed)]
    [InlineData("StopSpeed", BallMode.LevelDesign, null)]
    [InlineData("Shrink", BallMode.RandomLevels, TriggerReaction.Shrink)]
    [InlineData("Shrink", BallMode.LevelDesign, null)]
    [InlineData("CompleteBridge", BallMode.LevelDesign, null)]
    [InlineData("Spikes", BallMode.LevelDesign, TriggerReaction.Death)]
    [InlineData("Respawn", BallMode.Endless, TriggerReaction.Death)]
    [InlineData("Finish", BallMode.LevelDesign, TriggerReaction.Finish)]
    [InlineData("Vent", BallMode.RandomLevels, TriggerReaction.Vent)]
    [InlineData("Gravity", BallMode.Campaign, TriggerReaction.Gravity)]
    [InlineData("Player", BallMode.Campaign, null)]
    [InlineData("", BallMode.Endless, null)]
    public void Each_ball_finds_its_own_reaction_to_a_tag_in_the_one_table(string tag, BallMode mode, TriggerReaction? expected) =>
        Assert.Equal(expected, TriggerReactions.For(tag, mode));

    [Fact]
    public void No_tag_has_two_rows()
    {
        // Tags are compared without their modes, so differences between modes must fit within a
        // tag's one row.
        var tags = TriggerReactions.Rows.Select(r => r.Tag).ToList();
        Assert.Equal(tags.Count, tags.Distinct().Count());
    }

    [Theory]
    [InlineData(BallMode.Campaign, 5.5f)]
    [InlineData(BallMode.LevelDesign, 5.5f)]
    [InlineData(BallMode.Endless, 6.5f)]
    [InlineData(BallMode.RandomLevels, 6f)]
    public void A_speed_zone_gives_each_ball_its_modes_running_speed(BallMode mode, float expected)
    {
        using var fx = new GameFixture().Load("1", _ => Ball(Vector3.Zero, modeBall: true, mode));
        var ball = BallRules.InScene()!;
        // Ten differs from each expected speed, so a reaction that left the speed alone would
        // fail.
        ball.Speed = 10f;
        TriggerReactions.StopSpeed(ball);
        Assert.Equal(expected, ball.Speed);
    }

    [Fact]
    public void A_piece_finds_the_ball_from_a_collider_on_the_balls_own_object_or_below_it()
    {
        using var fx = new GameFixture().Load("1", _ => { });
        var ball = Ball(Vector3.Zero, modeBall: true, BallMode.Endless);
        var look = new GameObject("Look");
        look.Transform.SetParent(ball.Transform);
        // This collider sits on a child of the ball, so the lookup has to climb to the parent to
        // find the ball's behaviour.
        var inner = look.AddComponent<SphereCollider>();
        var stranger = new GameObject("Rock").AddComponent<SphereCollider>();

        Assert.Same(ball.GetComponent<ModeBallStub>(), BallRules.Of(ball.GetComponent<Collider>()));
        Assert.Same(ball.GetComponent<ModeBallStub>(), BallRules.Of(inner));
        Assert.Null(BallRules.Of(stranger));
        // A missing collider gives no ball instead of an exception.
        Assert.Null(BallRules.Of((Collider?)null));
    }
}
