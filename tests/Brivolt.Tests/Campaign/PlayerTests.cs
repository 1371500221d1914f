/*
 * Checks the ball's Player component inside scenes built by CampaignFixture: its speed, its
 * reactions to trigger zones, its death and its finish. A test sets lives, reached level, skin or
 * a Configure handler first, since these take effect during Load, then runs past the countdown and
 * sends the ball into a tagged trigger with Enter. What a death costs depends on the reached
 * level: level 5 is a replay with 20 reached and a new level with 4 reached. Results are read from
 * the preferences, the scene objects and the fixture's count of scene builds, which shows whether
 * a reload took place.
 */
using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Campaign;
using Brivolt.Game.Levels;
using Brivolt.Game.Progress;
using Brivolt.Game.Track;

namespace Brivolt.Tests.Campaign;

public class PlayerTests
{
    /// <summary>
    /// Skins 10 and 11 raise slower levels to 6.5: level 8 goes from 6 to 6.5 and level 1 from 5.5
    /// to 6.5. Level 22 already has 6.5 and gains nothing. Skin 9 brings no such gain, so level 74
    /// stays at 5.5.
    /// </summary>
    [Theory]
    [InlineData("70", 0, 6.5f)]
    [InlineData("71", 0, 6f)]
    [InlineData("72", 0, 5.5f)]
    [InlineData("MainMenu", 0, 5.5f)]
    [InlineData("8", 0, 6f)]
    [InlineData("22", 0, 6.5f)]
    [InlineData("1", 0, 5.5f)]
    [InlineData("8", 10, 6.5f)]
    [InlineData("22", 10, 6.5f)]
    [InlineData("1", 11, 6.5f)]
    [InlineData("74", 9, 5.5f)]
    public void Speed_follows_the_level_table_and_the_speed_skins(string scene, int skin, float expected)
    {
        Assert.Equal(expected, Player.SpeedForScene(scene, skin));
    }

    [Theory]
    [InlineData("70", 0, 6.5f)]
    [InlineData("71", 0, 6f)]
    [InlineData("72", 0, 5.5f)]
    [InlineData("MainMenu", 0, 5.5f)]
    [InlineData("8", 10, 6.5f)]
    public void The_ball_rolls_at_the_level_speed_once_the_countdown_ends(string scene, int skin, float expected)
    {
        using var fx = new CampaignFixture();
        fx.WearSkin(skin);
        fx.Load(scene);
        Assert.Equal(expected, fx.Player.speed);
        fx.PastCountdown();
        float x0 = fx.Level.Ball.Transform.Position.X;
        fx.Host.AdvanceSeconds(1f);
        // The distance covered in one second is the speed, within 3 percent: at 6.5 the ball may
        // travel from 6.305 to 6.695.
        Assert.InRange(fx.Level.Ball.Transform.Position.X - x0, expected * 0.97f, expected * 1.03f);
    }

    [Fact]
    public void Only_x_is_forced_gravity_still_acts_on_the_rolling_ball()
    {
        using var fx = new CampaignFixture();
        fx.Load("1");
        fx.PastCountdown();
        var ball = fx.Level.Ball.Transform;
        // The ball is lifted and thrown upwards, so its y speed should only lose what gravity
        // takes in three frames. Without gravity it would stay at 2, above the range, and a forced
        // y of 0 would fall below it.
        ball.Position = new Vector3(ball.Position.X, 4f, 0f);
        fx.Player.myRigid!.Velocity = new Vector3(0f, 2f, 0f);
        fx.Host.AdvanceFrames(3);
        var v = fx.Player.myRigid.Velocity;
        Assert.Equal(5.5f, v.X, 2);
        Assert.InRange(v.Y, 0.5f, 1.95f); // kept, and slowed by gravity, not reset
    }

    [Fact]
    public void A_country_ball_keeps_no_speed_power_of_the_skin_index_behind_it()
    {
        using var fx = new CampaignFixture();
        fx.WearSkin(10);
        // Skin 10 stays stored while the wardrobe switches to a country ball. The speed must
        // follow what is worn, so level 1 keeps 5.5 in spite of the stored index.
        fx.Configure += r => r.Wardrobe.isBallsActive = false;
        fx.Load("1");
        Assert.Equal(5.5f, fx.Player.speed);
    }

    [Fact]
    public void Start_finds_its_scene_content_and_reads_the_stored_counters()
    {
        using var fx = new CampaignFixture(totalLives: 7);
        fx.Prefs.SetInt(PrefKeys.DeathCounter, 12);
        fx.Load("67");
        // The skip count starts over in every newly entered level and survives its reloads.
        fx.Prefs.SetInt(PrefKeys.SkipLevelCount, 2);
        fx.Load("67");
        var p = fx.Player;
        Assert.Same(fx.Level.GamePlay, p.gameplayPanel);
        Assert.NotNull(p.deathS);
        Assert.Same(fx.Level.Transition, p.sceneTransition);
        Assert.Equal("GravitySoundPlay", p.gravitySound!.Name);
        Assert.Equal(4, p.countryBallsList!.Length);
        Assert.NotNull(p.shrinkSound); // "67" is one of the shrink-sound levels
        // The 7 comes from the fixture, the 12 was stored before the first load and the 2 between
        // the loads. Had the reload been treated as a new entry, the last value would be 0.
        Assert.Equal((7, 12, 2), (p.lives, p.deathCounter, p.skipLevelCount));
        Assert.Equal("67", p.levelname);
        Assert.Equal(Player.NormalGravity, Physics.Gravity);
        Assert.NotNull(p.classicD);
        Assert.Equal(10, p.classicDR!.Length);
        Assert.Null(p.neonD); // only the worn skin's debris is looked up
    }

    [Fact]
    public void Two_gravity_triggers_flip_and_restore_gravity_and_the_camera_roll()
    {
        using var fx = new CampaignFixture();
        fx.Load("50");
        fx.PastCountdown();
        fx.Enter("Gravity");
        // The flipped pull is not the mirror of the normal one: 20 upwards against 9.81 downwards.
        // The way back therefore has to set the normal value, not change the sign.
        Assert.Equal(new Vector3(0, 20f, 0), Physics.Gravity);
        Assert.True(fx.Player.gravityBool);
        Assert.True(fx.Player.rotateCameraBool);
        Assert.True(fx.Player.gravitySound!.GetComponent<AudioSource>()!.IsPlaying);
        // Roll away from upright, whichever way round the half turn goes.
        float Roll() { float z = fx.Level.CameraRig.Transform.EulerAngles.Z; return MathF.Min(z, 360f - z); }
        fx.Host.AdvanceSeconds(0.1f);
        // The upper bound of 120 rules out a camera that jumps to the full half turn at once.
        Assert.InRange(Roll(), 1f, 120f); // the roll eases in
        fx.Host.AdvanceSeconds(2.5f);
        Assert.InRange(Roll(), 179f, 180f);
        Assert.InRange(fx.Level.CameraRig.Transform.EulerAngles.X, 9.9f, 10.1f); // pitch kept

        // The same trigger tag works as a toggle: with gravity already flipped, the second entry
        // undoes both the pull and the roll.
        fx.Enter("Gravity");
        Assert.Equal(new Vector3(0, -9.81f, 0), Physics.Gravity);
        Assert.False(fx.Player.gravityBool);
        Assert.False(fx.Player.rotateCameraBool);
        fx.Host.AdvanceSeconds(2.5f);
        Assert.InRange(Roll(), 0f, 1f);
    }

    [Fact]
    public void A_death_while_flipped_restores_normal_gravity()
    {
        using var fx = new CampaignFixture(reachedLevel: 20);
        fx.Load("5");
        fx.PastCountdown();
        fx.Enter("Gravity");
        fx.Enter("Spikes");
        // Read straight after the hit, before the delayed reload, so it is the death that restores
        // gravity and not the loading of the next scene.
        Assert.Equal(Player.NormalGravity, Physics.Gravity);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 8.5f)]
    public void A_vent_lifts_the_ball_only_while_its_fan_rotates(bool rotating, float expectedY)
    {
        using var fx = new CampaignFixture();
        fx.Load("3");
        fx.PastCountdown();
        // Vertical speed starts at 0, so a result of 8.5 is wholly the vent's doing, and the
        // unchanged 5.5 shows that the forward speed is left alone.
        fx.Player.myRigid!.Velocity = new Vector3(5.5f, 0f, 0f);
        fx.Enter("Vent", g => g.AddComponent<Ventilator>().isRotating = rotating);
        Assert.Equal(new Vector3(5.5f, expectedY, 0f), fx.Player.myRigid.Velocity);
    }

    [Fact]
    public void Size_and_speed_zones()
    {
        using var fx = new CampaignFixture();
        fx.Load("15");
        fx.PastCountdown();
        fx.Enter("Shrink"); // only the self-shrinking skins react
        Assert.Equal(new Vector3(LevelScaffold.BallScale), fx.Level.Ball.Transform.LocalScale);
        fx.Level.Ball.Transform.LocalScale = new Vector3(0.4f); // as a shrink button leaves it
        fx.Enter("UnShrink");
        Assert.Equal(new Vector3(0.7f), fx.Level.Ball.Transform.LocalScale);
        // UnShrink sets both the size and the speed, and the speed of 6 lasts until a StopSpeed
        // zone puts it back to 5.5.
        Assert.Equal(6f, fx.Player.speed);
        fx.Enter("StopSpeed");
        Assert.Equal(5.5f, fx.Player.speed);
    }

    [Fact]
    public void The_self_shrinking_skins_hide_the_shrink_buttons_and_shrink_by_themselves()
    {
        using var fx = new CampaignFixture();
        GameObject button = null!;
        fx.WearSkin(5);
        // The handler runs during Load, so button is null until then. The player must have its
        // shrinkObject list by the time it starts, because that is when the buttons are hidden.
        fx.Configure += r =>
        {
            button = new GameObject("ShrinkButton");
            r.Player.shrinkObject = new[] { button };
        };
        fx.Load("66");
        Assert.False(button.ActiveSelf);
        fx.PastCountdown();
        fx.Enter("Shrink");
        Assert.Equal(new Vector3(0.4f), fx.Level.Ball.Transform.LocalScale);
        // The "(Clone)" ending is the name of an instantiated copy, so finding it proves that the
        // effect was spawned and is not just a template in the scene.
        Assert.NotNull(GameObject.Find("ShrinkParticle(Clone)"));
    }

    [Fact]
    public void Death_hides_the_ball_releases_the_worn_skins_debris_at_the_ball_and_parks_the_ball_below()
    {
        using var fx = new CampaignFixture(reachedLevel: 20);
        fx.WearSkin(3);
        fx.Load("5");
        fx.PastCountdown();
        // The z of 0.3 is deliberate: debris and parked ball are both expected at z 0, so the
        // sideways offset must be dropped while x is kept.
        fx.Level.Ball.Transform.Position = new Vector3(12f, 1.5f, 0.3f);
        fx.Enter("Respawn");

        var p = fx.Player;
        Assert.Equal(1, p.deathCounter);
        Assert.Equal(1, fx.Prefs.GetInt(PrefKeys.DeathCounter));
        Assert.False(fx.Level.GamePlay.ActiveSelf);
        Assert.False(fx.Level.Ball.GetComponent<MeshRenderer>()!.Enabled);
        Assert.Equal(0f, p.speed);
        // The debris stands at the ball's height of 1.5 although the ball ends at -20, so it has
        // to be placed before the ball is parked.
        Assert.Equal(new Vector3(12f, 1.5f, 0f), p.neonD!.Transform.Position);
        // Kinematic bodies ignore forces, so clearing the flag is what lets the pieces fall apart.
        // The set of skin 0 must stay kinematic, as it is not worn.
        Assert.All(p.neonDR!, rb => Assert.False(rb.IsKinematic));
        Assert.All(fx.Level.Debris[0].GetComponentsInChildren<Rigidbody>(), rb => Assert.True(rb.IsKinematic));
        Assert.Equal(new Vector3(12f, -20f, 0f), fx.Level.Ball.Transform.Position);
        Assert.True(p.deathS!.IsPlaying);
    }

    [Fact]
    public void The_bomb_explodes_instead_of_breaking()
    {
        using var fx = new CampaignFixture(reachedLevel: 20);
        fx.WearSkin(6);
        fx.Load("5");
        fx.PastCountdown();
        fx.Level.Ball.Transform.Position = new Vector3(9f, 0.5f, 0f);
        fx.Enter("Spikes");
        var boom = GameObject.Find("BombParticle(Clone)");
        Assert.NotNull(boom);
        Assert.Equal(new Vector3(9f, 0.5f, 0f), boom!.Transform.Position);
        Assert.True(fx.Player.bombSound!.IsPlaying);
        Assert.False(fx.Player.deathS!.IsPlaying);
        // The bomb has its own particle and sound in place of the debris and the usual death
        // sound, so no set in the level may be released.
        Assert.All(fx.Level.Debris.Values.SelectMany(d => d.GetComponentsInChildren<Rigidbody>()), rb => Assert.True(rb.IsKinematic));
    }

    [Fact]
    public void An_unknown_skin_shows_no_debris_but_still_plays_the_death_sound_and_reloads()
    {
        using var fx = new CampaignFixture(reachedLevel: 20);
        // No debris set belongs to index 42. The lookup finds nothing, and the rest of the death
        // must still run through to the reload.
        fx.WearSkin(42);
        fx.Load("5");
        fx.PastCountdown();
        int builds = fx.Builds;
        fx.Enter("Spikes");
        Assert.True(fx.Player.deathS!.IsPlaying);
        Assert.All(fx.Level.Debris.Values.SelectMany(d => d.GetComponentsInChildren<Rigidbody>()), rb => Assert.True(rb.IsKinematic));
        fx.Host.AdvanceSeconds(2.1f);
        Assert.Equal(builds + 1, fx.Builds);
    }

    [Fact]
    public void A_worn_country_ball_breaks_into_its_own_debris()
    {
        using var fx = new CampaignFixture(reachedLevel: 20);
        fx.WearCountry(2);
        fx.Load("5");
        fx.PastCountdown();
        fx.Level.Ball.Transform.Position = new Vector3(20f, 0.5f, 0f);
        fx.Enter("Spikes");
        // The worn country's index picks the entry in the list: number 2 is moved to the ball and
        // released, while its neighbour, number 1, stays fixed.
        var country = fx.Player.countryBallsList![2];
        Assert.Equal(new Vector3(20f, 0.5f, 0f), country.Transform.Position);
        Assert.Equal(9, fx.Player.countryBallsBodies!.Length);
        Assert.All(country.GetComponentsInChildren<Rigidbody>(), rb => Assert.False(rb.IsKinematic));
        Assert.All(fx.Player.countryBallsList[1].GetComponentsInChildren<Rigidbody>(), rb => Assert.True(rb.IsKinematic));
        Assert.True(fx.Player.deathS!.IsPlaying);
    }

    [Fact]
    public void Replaying_a_completed_level_never_uses_lives_or_moves_the_skip_counter()
    {
        using var fx = new CampaignFixture(totalLives: 5, reachedLevel: 20);
        fx.Load("5");
        // Five deaths go one past the fourth, where a new level would stop for the skip offer; on
        // a replay each one has to reload.
        for (int death = 1; death <= 5; death++)
        {
            fx.PastCountdown();
            int builds = fx.Builds;
            fx.Enter("Spikes");
            Assert.True(fx.TransitionClosing);
            // The two steps bracket the delay before the reload: nothing is rebuilt at 1.9 s, and
            // the scene is new at 2.1 s. The other tests wait 2.1 s for the same reason.
            fx.Host.AdvanceSeconds(1.9f);
            Assert.Equal(builds, fx.Builds);
            fx.Host.AdvanceSeconds(0.2f);
            Assert.Equal(builds + 1, fx.Builds);
            Assert.Equal("5", fx.SceneName);
            Assert.Equal(5, fx.Prefs.GetInt(PrefKeys.TotalLives));
            Assert.Equal(0, fx.Prefs.GetInt(PrefKeys.SkipLevelCount));
            Assert.Equal(death, fx.Prefs.GetInt(PrefKeys.DeathCounter));
        }
    }

    [Fact]
    public void Costly_deaths_one_to_three_reload_and_use_a_life_and_the_fourth_stops_for_the_skip_offer()
    {
        // With 4 reached, level 5 is new and its deaths cost lives. Three of them take 8 down to
        // 5, which leaves enough in stock for the fourth stop to come from the skip counter and
        // not from running out.
        using var fx = new CampaignFixture(totalLives: 8, reachedLevel: 4);
        fx.Load("5");
        for (int death = 1; death <= 3; death++)
        {
            fx.PastCountdown();
            int builds = fx.Builds;
            fx.Enter("Spikes");
            Assert.Equal(8 - death, fx.Prefs.GetInt(PrefKeys.TotalLives));
            Assert.Equal(death, fx.Prefs.GetInt(PrefKeys.SkipLevelCount));
            fx.Host.AdvanceSeconds(2.1f);
            Assert.Equal(builds + 1, fx.Builds);
        }

        fx.PastCountdown();
        int before = fx.Builds;
        fx.Enter("Spikes");
        Assert.Equal(4, fx.Prefs.GetInt(PrefKeys.SkipLevelCount));
        // The fourth death raises the counter to 4 but takes no life: the stock stays at the 5
        // left by the third.
        Assert.Equal(5, fx.Prefs.GetInt(PrefKeys.TotalLives));
        Assert.False(fx.TransitionClosing);
        Assert.False(fx.Level.LivesPanel.ActiveSelf);
        // Four seconds is about twice the reload delay, so an unchanged build count means that no
        // reload is pending.
        fx.Host.AdvanceSeconds(4f);
        Assert.Equal(before, fx.Builds);
        Assert.Equal(5, fx.Prefs.GetInt(PrefKeys.TotalLives));

        // skip, select and pause resets the counter when the offer is shown; the next costly deaths reload and cost again.
        fx.Prefs.SetInt(PrefKeys.SkipLevelCount, 0);
        fx.Load("5");
        fx.PastCountdown();
        fx.Enter("Spikes");
        Assert.Equal(1, fx.Prefs.GetInt(PrefKeys.SkipLevelCount));
        Assert.Equal(4, fx.Prefs.GetInt(PrefKeys.TotalLives));
        Assert.True(fx.TransitionClosing);
    }

    [Theory]
    [InlineData("59")]
    [InlineData("80")]
    public void On_levels_59_and_80_the_skip_counter_never_moves(string level)
    {
        // Reaching one level less makes this level new, so deaths are costly. Nine lives cover all
        // five and leave 4, which keeps the last-life panel out of the test.
        using var fx = new CampaignFixture(totalLives: 9, reachedLevel: int.Parse(level) - 1);
        fx.Load(level);
        for (int death = 1; death <= 5; death++)
        {
            fx.PastCountdown();
            int builds = fx.Builds;
            fx.Enter("Respawn");
            // A counter held at 0 never gets to the 4 that stops play elsewhere, so even the fifth
            // death reloads.
            Assert.Equal(0, fx.Prefs.GetInt(PrefKeys.SkipLevelCount));
            Assert.Equal(9 - death, fx.Prefs.GetInt(PrefKeys.TotalLives));
            fx.Host.AdvanceSeconds(2.1f);
            Assert.Equal(builds + 1, fx.Builds);
        }
    }

    [Fact]
    public void With_infinite_lives_every_reload_stores_nine_lives()
    {
        using var fx = new CampaignFixture(totalLives: 3, reachedLevel: 4);
        fx.Configure += r => r.LivesCheck.infinity_lives = true;
        fx.Load("5");
        for (int death = 1; death <= 3; death++)
        {
            fx.PastCountdown();
            int builds = fx.Builds;
            fx.Enter("Spikes");
            // The stock began at 3, so a 9 shows that the death stores the full value instead of
            // subtracting. The skip counter still moves, as infinite lives do not switch it off.
            Assert.Equal(9, fx.Prefs.GetInt(PrefKeys.TotalLives));
            Assert.Equal(death, fx.Prefs.GetInt(PrefKeys.SkipLevelCount));
            // The live stock holds the 9 as well, so the restore routine's next store keeps it.
            fx.Host.Frame();
            Assert.Equal(9, fx.Level.LivesCheck.totalLives);
            Assert.Equal(9, fx.Prefs.GetInt(PrefKeys.TotalLives));
            Assert.True(fx.TransitionClosing);
            fx.Host.AdvanceSeconds(2.1f);
            Assert.Equal(builds + 1, fx.Builds);
        }
    }

    /// <summary>
    /// Both rows end at 0: one life is used up, and a stock already empty must not go below zero.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void On_the_last_life_a_death_shows_the_lives_panel_uses_the_life_and_does_not_reload(int lives)
    {
        using var fx = new CampaignFixture(totalLives: lives, reachedLevel: 4);
        fx.Load("5");
        fx.PastCountdown();
        int builds = fx.Builds;
        fx.Enter("Spikes");
        Assert.True(fx.Level.LivesPanel.ActiveSelf);
        Assert.Equal(0, fx.Prefs.GetInt(PrefKeys.TotalLives));
        Assert.False(fx.TransitionClosing);
        // A death that brings up the lives panel does not count towards the skip offer, so the two
        // stops cannot come from the same death.
        Assert.Equal(0, fx.Prefs.GetInt(PrefKeys.SkipLevelCount));
        fx.Host.AdvanceSeconds(4f);
        Assert.Equal(builds, fx.Builds);
    }

    [Fact]
    public void A_second_hazard_in_the_same_step_does_not_count_a_second_death()
    {
        using var fx = new CampaignFixture(totalLives: 6, reachedLevel: 4);
        fx.Load("5");
        fx.PastCountdown();
        // No frames are advanced between the two hits, so the first must mark the ball as dead at
        // once. Otherwise the stock would read 4 instead of 5, and both counters 2.
        fx.Enter("Spikes");
        fx.Enter("Respawn");
        Assert.Equal(1, fx.Prefs.GetInt(PrefKeys.DeathCounter));
        Assert.Equal(5, fx.Prefs.GetInt(PrefKeys.TotalLives));
        Assert.Equal(1, fx.Prefs.GetInt(PrefKeys.SkipLevelCount));
    }

    [Fact]
    public void The_finish_trigger_with_no_lives_on_a_new_level_does_not_close_the_scene()
    {
        using var fx = new CampaignFixture(totalLives: 0, reachedLevel: 4);
        fx.Load("5");
        fx.PastCountdown();
        fx.Host.AdvanceSeconds(0.5f); // the camera follows by now
        Assert.True(fx.Level.CameraFollow.moveCam);
        fx.Enter("Finish");
        // The speed of 8 and the released camera come with every touch of the finish here; only
        // the closing of the scene depends on the lives.
        Assert.Equal(8f, fx.Player.speed);
        Assert.False(fx.Level.CameraFollow.moveCam);
        Assert.False(fx.TransitionClosing);
    }

    /// <summary>
    /// Each row meets just one of the three conditions, so any one of them is enough to close the
    /// scene.
    /// </summary>
    [Theory]
    [InlineData(3, 4, false)] // lives left on a new level
    [InlineData(0, 20, false)] // a replay
    [InlineData(0, 4, true)] // infinite lives
    public void The_finish_trigger_closes_the_scene_with_lives_or_on_a_replay(int lives, int reached, bool infinite)
    {
        using var fx = new CampaignFixture(totalLives: lives, reachedLevel: reached);
        fx.Configure += r => r.LivesCheck.infinity_lives = infinite;
        fx.Load("5");
        fx.PastCountdown();
        fx.Enter("Finish");
        Assert.True(fx.TransitionClosing);
    }

    [Fact]
    public void In_the_main_menu_the_ball_only_rolls()
    {
        using var fx = new CampaignFixture();
        // The rig's opening component is switched off so that it cannot turn the camera; any
        // change of rotation would then come from the player.
        fx.Configure += r => r.CameraRig.GetComponent<RigOpening>()!.Enabled = false;
        fx.Load("MainMenu");
        Assert.Null(fx.Player.countryBallsList);
        Assert.Null(fx.Player.classicD);
        // In a level this flag makes the camera roll. Here it is forced on to show that the menu
        // scene ignores it.
        fx.Player.rotateCameraBool = true;
        var before = fx.Level.CameraRig.Transform.Rotation;
        fx.Host.AdvanceFrames(3);
        Assert.Equal(0f, MathX.Angle(before, fx.Level.CameraRig.Transform.Rotation), 3);
    }

    [Fact]
    public void The_test_ball_forces_only_its_x_velocity()
    {
        using var fx = new CampaignFixture();
        fx.Load("1");
        var g = new GameObject("TestBall");
        // Starting at a height of 30 and off to the side leaves room to fall, so the velocities
        // reflect only gravity and the forced x.
        g.Transform.Position = new Vector3(0f, 30f, 5f);
        g.AddComponent<SphereCollider>().Radius = 0.3f;
        var rb = g.AddComponent<Rigidbody>();
        g.AddComponent<TestPlayer>().force = 3f;
        rb.Velocity = new Vector3(0f, 1f, -2f);
        fx.Host.AdvanceFrames(3);
        // The force value acts as a speed: x goes from 0 to exactly 3, while z keeps its -2.
        Assert.Equal(3f, rb.Velocity.X, 3);
        Assert.InRange(rb.Velocity.Y, 0f, 0.99f); // gravity acts on y
        Assert.Equal(-2f, rb.Velocity.Z, 3);
    }
}
