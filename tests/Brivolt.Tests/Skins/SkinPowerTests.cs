/*
 * Plays scenes with a given skin worn and checks that its power changes the game, with a skin
 * lacking the power as the control in the data-driven tests. The skin gets there by different
 * roads: clicks in the menu, the campaign fixture, a wardrobe set directly, or a save file read at
 * load. In each case the skin is settled before the scene under test starts, and the test then
 * moves time or the ball and reads the resulting state.
 */
using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Balls;
using Brivolt.Game.Campaign;
using Brivolt.Game.Levels;
using Brivolt.Game.Looks;
using Brivolt.Game.Menus;
using Brivolt.Game.Progress;
using Brivolt.Game.Track;
using Brivolt.Game.Track.Pieces;
using Brivolt.Tests.Campaign;
using Brivolt.Tests.Menus;
using Brivolt.Tests.Track;

namespace Brivolt.Tests.Skins;

public class SkinPowerTests
{
    [Fact]
    public void The_bomb_chosen_in_the_menu_explodes_with_its_blast_and_leaves_no_debris()
    {
        // The bomb must already be owned for the choose button to take it, hence the far progress;
        // a furthest level of 35 does not grant it.
        using var fx = new MenuFixture(reachedLevel: 50, frontier: 51);
        SkinSelectorTests.OpenSkins(fx);
        // The selector opens on skin 0, so six steps right land on index 6.
        for (int i = 0; i < 6; i++) fx.Click("SkinRight");
        fx.Click("ChooseSkinButton");
        fx.Load("5");
        fx.PastCountdown();
        fx.Level.Ball.Transform.Position = new Vector3(14f, 1.2f, 0f);
        fx.Enter("Spikes");

        var boom = GameObject.Find("BombParticle(Clone)");
        Assert.NotNull(boom);
        Assert.Equal(new Vector3(14f, 1.2f, 0f), boom!.Transform.Position);
        var player = fx.Level.Player;
        Assert.True(player.bombSound!.IsPlaying);
        Assert.Same(SkinEffects.Blast, player.bombSound.Clip);
        Assert.False(player.deathS!.IsPlaying);
        // A body that is still kinematic has not been let loose, so this shows that no skin or
        // country debris was thrown.
        Assert.All(fx.Level.Debris.Values.SelectMany(d => d.GetComponentsInChildren<Rigidbody>()), rb => Assert.True(rb.IsKinematic));
        Assert.All(fx.Level.CountryBallsObject.GetComponentsInChildren<Rigidbody>(), rb => Assert.True(rb.IsKinematic));
        // The bomb on the ball goes with it: nothing of it stays drawn where it died.
        Assert.All(fx.Level.Ball.GetComponentsInChildren<MeshRenderer>(), r => Assert.False(r.Enabled));
    }

    [Theory]
    [InlineData("12", 8, 80f)]
    [InlineData("12", 0, 70f)]
    [InlineData("LevelDesign", 8, 70f)]
    public void The_eyeball_widens_the_view_only_once_the_opening_is_over_and_not_in_level_design(string scene, int skin, float after)
    {
        using var fx = new CampaignFixture();
        fx.Runtime.Scenes.Register("LevelDesign", -1, s =>
        {
            // This scene gets its skin straight from the wardrobe field, so the row with skin 8
            // proves that the scene, not a missing skin, keeps the view at 70.
            var r = LevelScaffold.Build(s, new LevelScaffoldOptions { CountryCount = 0 });
            r.Wardrobe.ballSelectedInt = skin;
        });
        fx.WearSkin(skin);
        fx.Load(scene);
        var cam = Camera.Main!;
        Assert.Equal(70f, cam.FieldOfView);
        // Stops 0.1 s short of the end of the opening; the next 0.2 s carries the clock 0.1 s past
        // it, so the change is pinned to that moment.
        fx.Host.AdvanceSeconds(CameraFollow.OpeningSeconds - 0.1f);
        Assert.Equal(70f, cam.FieldOfView);
        fx.Host.AdvanceSeconds(0.2f);
        Assert.Equal(after, cam.FieldOfView);
    }

    [Theory]
    [InlineData(12, 12.9f, true)]
    [InlineData(12, 13.1f, false)]
    [InlineData(0, 6f, false)]
    public void The_stored_wooden_skin_builds_endless_bridges_within_thirteen_units(int storedSkin, float distance, bool builds)
    {
        using var fx = new GameFixture();
        // The record has to be on disk before the load, because the save system and the wardrobe
        // created in the scene take the skin from it.
        SaveFileStore.Save(fx.Folder.File("player.vosk"), new SaveManager { ballSelectedInts = storedSkin, isBallsActive = true });
        BridgeFalling bridge = null!;
        fx.Load("Endless", _ =>
        {
            new GameObject("SaveSystem").AddComponent<SaveSystem>();
            new GameObject("BallSelect").AddComponent<BallSelect>();
            bridge = TrackPieces.Bridge(new Vector3(50, 0, 0), 8, up: true).GetComponent<BridgeFalling>()!;
            var ball = new GameObject("Ball") { Tag = "Player" };
            // The distance runs along x to the bridge's position: 12.9 puts the ball at 37.1, just
            // inside the limit, and 13.1 puts it at 36.9, just outside.
            ball.Transform.Position = new Vector3(50 - distance, 0.85f, 0f);
            ball.AddComponent<SphereCollider>().Radius = 0.35f;
            ball.AddComponent<Rigidbody>().IsKinematic = true;
            ball.AddComponent<ModeBallStub>().mode = BallMode.Endless;
        });
        fx.Host.AdvanceFrames(3);
        Assert.Equal(storedSkin, BallSelect.Instance!.index);
        Assert.Equal(builds, bridge.isGoingUp);
    }

    [Theory]
    [InlineData(5, false)]
    [InlineData(7, false)]
    [InlineData(9, true)]
    public void In_a_level_the_self_shrinking_skins_find_the_tubes_buttons_and_hide_them(int skin, bool shown)
    {
        using var fx = new CampaignFixture();
        GameObject tube = null!;
        fx.WearSkin(skin);
        // The tube is added through Configure, which must be hooked up before Load so that it is
        // part of the level when play begins.
        fx.Configure += _ => tube = TrackPieces.Tube(new Vector3(30, 0, 0), 6);
        fx.Load("66");
        Assert.Equal(shown, tube.Transform.Find("ShrinkButton")!.GameObject.ActiveSelf);
    }
}
