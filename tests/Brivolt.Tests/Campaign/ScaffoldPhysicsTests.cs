/*
 * Runs campaign levels headlessly to check what the scaffold builds and how the rolling ball meets
 * the finish, the stop wall and the fall zone. Each test makes its own CampaignFixture, whose
 * arguments set the saved progress and the track's shape, then loads a level by name. The physics
 * tests advance the host until a condition holds or the time given runs out, then compare the
 * scene and the saved counters. The scaffold tests look objects up by name, tag or component
 * straight after loading, with no time advanced.
 */
using Brivolt.Engine;
using Brivolt.Game.Balls;
using Brivolt.Game.Looks;
using Brivolt.Game.Campaign;
using Brivolt.Game.Levels;
using Brivolt.Game.Menus;
using Brivolt.Game.Progress;

namespace Brivolt.Tests.Campaign;

/// <summary>The scaffold in the real physics world: the ball rolls into the finish and off the track by itself.</summary>
public class ScaffoldPhysicsTests
{
    [Fact]
    public void The_rolling_ball_reaches_the_finish_and_the_next_level_loads()
    {
        using var fx = new CampaignFixture(reachedLevel: 3, finishX: 10f);
        fx.Load("4");
        // No input is given here: the ball has to roll to x = 10 by itself within eight seconds.
        Assert.True(fx.Host.RunUntil(() => fx.Finish.isGameOver, 8f));
        Assert.Equal(8f, fx.Player.speed);
        Assert.True(fx.TransitionClosing);
        // The store began at 3, so finishing level 4 must have raised it by one.
        Assert.Equal(4, fx.Prefs.GetInt(PrefKeys.ReachedLevel));
        Assert.True(fx.Host.RunUntil(() => fx.SceneName == "5", 2.2f));
    }

    [Fact]
    public void After_a_first_finish_the_ball_waits_at_the_stop_wall_while_the_statistics_panel_is_up()
    {
        using var fx = new CampaignFixture(reachedLevel: 9, finishX: 10f);
        fx.Load("10");
        Assert.True(fx.Host.RunUntil(() => fx.Finish.isGameOver, 8f));
        // Eight seconds is well past the 2.2 in which the other finish test sees the next level
        // load, so still being in "10" means no load is coming.
        fx.Host.AdvanceSeconds(8f);
        Assert.Equal("10", fx.SceneName);
        Assert.Equal(0, fx.Prefs.GetInt(PrefKeys.DeathCounter));
        var ball = fx.Level.Ball.Transform.Position;
        // The wall stands at 10 + 31.5 = 41.5, so the upper bound keeps the ball's position at
        // least 0.4 short of it, and the lower one shows it rolled on at least 25 past the finish.
        Assert.InRange(ball.X, 35f, 41.1f); // pressed against the wall 31.5 past the finish
        Assert.InRange(ball.Y, 0.3f, 0.7f);
    }

    [Fact]
    public void Rolling_off_the_track_into_the_fall_zone_kills_the_ball_once_and_reloads()
    {
        using var fx = new CampaignFixture(totalLives: 6, reachedLevel: 4, floorEnd: 6f);
        fx.Load("5");
        // Counted before the death, so that the last check can tell one reload from none or two.
        int builds = fx.Builds;
        Assert.True(fx.Host.RunUntil(() => fx.Prefs.GetInt(PrefKeys.DeathCounter) > 0, 8f));
        Assert.True(fx.TransitionClosing);
        Assert.Equal(5, fx.Prefs.GetInt(PrefKeys.TotalLives));
        fx.Host.AdvanceSeconds(1.5f); // the dead ball falls on below the zone
        Assert.Equal(1, fx.Prefs.GetInt(PrefKeys.DeathCounter));
        Assert.True(fx.Host.RunUntil(() => fx.Builds == builds + 1, 1f));
    }
}

public class LevelScaffoldTests
{
    [Fact]
    public void The_scaffold_holds_the_content_the_ball_and_the_finish_look_up()
    {
        using var fx = new CampaignFixture();
        fx.Load("66");
        foreach (var name in new[] { "GamePlay", "DeathSound", "GravitySoundPlay", "BombSound", "BombParticle", "UnlockBallsAnim", "SaveSystem", "LivesCheck", "BallSelect", "CountryBalls" })
            Assert.NotNull(GameObject.Find(name));
        Assert.NotNull(GameObject.Find("DeathSound")!.GetComponent<AudioSource>()!.Clip);
        Assert.NotNull(GameObject.FindWithTag("ShrinkSound")!.GetComponent<AudioSource>());
        Assert.Equal("Finish", GameObject.FindWithTag("Finish")!.Name);
        Assert.NotNull(GameObject.FindWithTag("Transition")!.GetComponent<Animator>());
        Assert.True(GameObject.FindWithTag("Respawn")!.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.Equal("Player", fx.Level.Ball.Tag);
        Assert.Equal(4, GameObject.Find("COUNTRYBALLSOBJECT")!.Transform.ChildCount);
        Assert.Null(fx.Level.StatisticsPanel); // 66 is no milestone
        // Only the worn skin's debris is broken into pieces up front; every other model gets its pieces on demand.
        var worn = SkinCatalogue.All[fx.Level.Wardrobe.index].DebrisName;
        // OfType drops the skins whose debris name is null, as they have no object to find.
        foreach (var name in SkinCatalogue.All.Select(s => s.DebrisName).OfType<string>())
        {
            var d = GameObject.Find(name);
            Assert.NotNull(d);
            // This has to come before Fill, which gives every slot its pieces and would hide the
            // difference.
            Assert.Equal(name == worn, d!.GetComponentsInChildren<Rigidbody>().Length > 0);
            // The worn skin's slot is already full, so the count below also shows that filling
            // again adds no second set: two sets would be at least 16 bodies.
            d.GetComponent<BallLooks.DebrisSlot>()!.Fill();
            var bodies = d.GetComponentsInChildren<Rigidbody>();
            Assert.InRange(bodies.Length, 8, 12);
            Assert.All(bodies, b => Assert.True(b.IsKinematic));
            Assert.All(d.GetComponentsInChildren<Collider>(), c => Assert.False(c.Enabled)); // parked out of the physics world
            Assert.Equal(LevelScaffold.ParkingSpot.Y, d.Transform.Position.Y, 3);
        }
    }

    [Fact]
    public void A_level_builds_the_model_of_the_worn_look_only()
    {
        using var fx = new CampaignFixture();
        // The skin is chosen before the load because the load decides which model gets built.
        fx.WearSkin(3);
        fx.Load("5");
        var built = fx.Level.Wardrobe.Transform.Children.Where(t => t.GameObject.GetComponent<MeshRenderer>() != null).Select(t => t.GameObject.Name);
        Assert.Equal(new[] { SkinCatalogue.All[3].Name }, built);
        Assert.All(fx.Level.Countries.Transform.Children, t => Assert.Null(t.GameObject.GetComponent<MeshRenderer>()));
    }

    [Fact]
    public void The_level_loader_can_place_the_finish_and_span_the_fall_zone()
    {
        using var fx = new CampaignFixture();
        fx.Load("2");
        fx.Level.PlaceFinish(42f, 3f);
        Assert.Equal(new System.Numerics.Vector3(42f, 3f, 0f), fx.Level.FinishObject.Transform.Position);
        // The stop wall moves with the finish: 42 + 31.5 = 73.5.
        Assert.Equal(73.5f, fx.Level.FinishObject.Transform.Find("FinishStop")!.Position.X, 3);
        // The arguments are the right end, the left end and the height of the zone's middle, as
        // the bounds below confirm.
        fx.Level.SpanFallZone(100f, -10f, -6f);
        var (min, max) = fx.Level.FallZone.GetComponent<BoxCollider>()!.Bounds;
        Assert.Equal(-10f, min.X, 3);
        Assert.Equal(100f, max.X, 3);
        Assert.Equal(-6f, (min.Y + max.Y) / 2f, 3);
        Assert.True(min.Y > -20f, "a dead ball parked at y = -20 lies below the zone");
    }
}
