/*
 * Checks that level text turns into the right scene, and that a level that cannot be read turns
 * into an error screen. The scene tests open a LevelRunFixture, register a level text under the
 * number in its 'level' line, load that number as a string, then find the built objects by name
 * and compare them with the text. Registering has to come before loading, and frames are run only
 * where behaviours must have had a turn. The fault tests hand LevelLoader.BuildLevel a path in the
 * temporary folder instead, and the title and file tests read the campaign's own level files.
 */
using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Campaign;
using Brivolt.Game.Levels;
using Brivolt.Game.Track;
using Brivolt.Game.Track.Pieces;

namespace Brivolt.Tests.Levels;

public class LevelLoaderTests
{
    /// <summary>
    /// The grounds lie end to end, each x being the previous x plus its len (10+4=14, 14+4=18),
    /// while spikes, zones and signs are laid over them. The tests below repeat positions worked
    /// out from these numbers, so a changed x, y or len must be followed there. Pieces without
    /// name= are looked up as kind plus number, such as ground1 and ceiling1.
    /// </summary>
    const string EveryElement = """
        level 7
        title "All of it"
        hint "Every element once."
        start x=3
        ground x=-5 y=1 len=15 h=1
        up x=10 y=0 len=4 name=u
        down x=14 y=1 len=4 name=d
        minus x=18 y=2.5 len=4 name=m
        agup x=22 y=4 len=2 name=ag1
        agdown x=24 y=4 len=2 name=ag2
        moving x=26 y=-1.5 len=5 run=3 name=mv
        slide x=31 y=0 len=6 name=sl
        rotate x=37 y=0 len=4 yaw=90 name=ro
        spikes x=10.5 y=0.5 len=3 name=sp
        spikes x=14 y=3 len=2 flip=1 name=roof
        ceiling x=14 y=3.5 len=2 depth=2
        wall x=41 y=1 len=1 h=3 name=w
        ground x=42 y=0 len=20 look=wall name=tail
        gravity x=44 y=1 len=0.5 h=6 name=g
        speed x=46 len=0.5 name=sz
        tutorial x=5 stop=Stop1
        tutorial x=8 stop=Stop2
        sign x=12 y=3 len=4 text="Tap the teal block!" name=hello
        finish x=57
        """;

    /// <summary>
    /// The lift fills x=40 to 44 and rides 14, so it arrives at 54 to 58, right against the ground
    /// at x=58; the gap between must stay empty for it. The five roofs cover the five values of
    /// kind=. The solution has to name pieces that exist, because parsing rejects a step whose
    /// target is missing.
    /// </summary>
    const string NewerElements = """
        level 9
        title "Newer pieces"
        start x=2
        ground x=-5 y=0 len=15
        bridge x=10 y=0 len=8 up=1 partlen=2 name=b
        bridge x=18 y=0 len=6 down=1 name=bd
        ground x=24 y=0 len=6
        stopground x=30 y=3 len=4 run=5 name=sg
        ground x=34 y=0 len=6
        stopbutton x=35 y=4 name=stopbutton1
        lift x=40 y=0 len=4 ride=14 name=li
        ground x=58 y=0 len=6
        roof x=58 y=5.8 len=3 kind=up starty=-4 name=gate
        roof x=64 y=4.2 len=4 kind=down swapy=-3.5 name=teeth
        roof x=68 y=4.2 len=4 kind=both name=two
        roof x=72 y=4.2 len=4 kind=noup name=plain
        roof x=76 y=0.2 len=4 kind=nodown starty=-4 name=rise
        tube x=80 y=0 len=6 name=tu
        treadmill x=86 y=0 len=4 name=tr
        fan x=90 y=0 len=2 name=fa
        ground x=92 y=0 len=20
        finish x=108
        solution
        tap b at x=3
        press stopbutton1 1 at x=33
        hold upper 0.5 at x=41
        """;

    [Theory]
    [InlineData(1)]
    [InlineData(31)]
    [InlineData(80)]
    public void The_countdown_names_a_level_by_the_title_the_menus_read(int level)
    {
        using var fx = new LevelRunFixture();
        fx.Host.Load(level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var shown = GameObject.Find("LevelTitle")!.GetComponent<UiText>()!.Text;
        // TitleOf gives an empty string for a level it has no file for, so without this check two
        // empty titles would pass as a match.
        Assert.NotEqual("", shown);
        Assert.Equal(LevelLoader.TitleOf(level), shown);
    }

    /// <summary>
    /// Covers both ends of the range: zero and a negative number below the first level, and the
    /// first number past LastLevel.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    [InlineData(LevelLoader.LastLevel + 1)]
    public void A_level_without_a_file_has_an_empty_title_rather_than_a_fault(int level) =>
        Assert.Equal("", LevelLoader.TitleOf(level));

    /// <summary>
    /// In the text x is a piece's left edge, while the built object stands at x + len/2: the bridge
    /// b gives 10 + 8/2 = 14. The stop button takes no len and is 1.7 wide, hence 35 + 0.85 =
    /// 35.85.
    /// </summary>
    [Theory]
    [InlineData("b", typeof(BridgeFalling), 14f, 0f)]
    [InlineData("bd", typeof(BridgeFalling), 21f, 0f)]
    [InlineData("sg", typeof(StopGround), 32f, 3f)]
    [InlineData("stopbutton1", typeof(StopPlayer), 35.85f, 4f)]
    [InlineData("li", typeof(SwipeGround), 42f, 0f)]
    [InlineData("gate", typeof(RoofWithSpikes), 59.5f, 5.8f)]
    [InlineData("tu", typeof(ShrinkBall), 83f, 0f)]
    [InlineData("tr", typeof(Treadmill), 88f, 0f)]
    [InlineData("fa", typeof(Ventilator), 91f, 0f)]
    public void Each_newer_piece_stands_centred_on_its_span_with_its_behaviour(string name, Type behaviour, float x, float y)
    {
        using var fx = new LevelRunFixture();
        fx.Register(NewerElements);
        fx.Host.Load("9");

        var g = LevelSource.InScene()!.Pieces[name];
        // The level's own table of pieces and a search of the scene by name must lead to the same
        // object, as the other tests use either way in.
        Assert.Same(g, Obj(name));
        Assert.Equal(new Vector2(x, y), new Vector2(g.Transform.Position.X, g.Transform.Position.Y));
        // Children are searched as well because a behaviour need not sit on the named object: the
        // tube's ShrinkBall is on its ShrinkButton child.
        Assert.Contains(g.GetComponentsInChildren<Behaviour>(), b => b.GetType() == behaviour);
    }

    [Fact]
    public void Bridge_stop_and_lift_options_reach_their_pieces()
    {
        using var fx = new LevelRunFixture();
        fx.Register(NewerElements);
        fx.Host.Load("9");

        var built = Obj("b").GetComponent<BridgeFalling>()!;
        Assert.Equal((true, false), (built.up, built.down));
        // partlen=2 over 8 units: four parts waiting behind the track.
        var parts = Obj("b").Transform.Children.Where(c => c.GameObject.CompareTag("BridgesUp")).ToList();
        Assert.Equal(4, parts.Count);
        Assert.All(parts, p => Assert.True(p.Position.Z > 1f));
        // The reverse case: with down=1 the parts begin in the track's plane at z=0, where those
        // of the built bridge wait behind it at z above 1.
        var removed = Obj("bd").GetComponent<BridgeFalling>()!;
        Assert.Equal((false, true), (removed.up, removed.down));
        Assert.All(Obj("bd").Transform.Children.Where(c => c.GameObject.CompareTag("BridgesDown")), p => Assert.Equal(0f, p.Position.Z));

        // The stop ground's zone reaches run=5 before it.
        var zone = Obj("sg").GetComponents<BoxCollider>().Single(c => c.IsTrigger);
        // The stop ground's left edge is x=30, so the zone begins at 30 - 5 = 25.
        Assert.Equal(25f, zone.Bounds.min.X, 3);
        // The stop button stands in front of the track, never in the ball's way.
        Assert.True(Obj("stopbutton1").Transform.Position.Z < 0f);
        // The button's link to the player is read only after a frame has run, so it may be made by
        // the piece itself and not just during the build.
        fx.Host.Frame();
        Assert.Same(Player.Instance!.GameObject, Obj("stopbutton1").GetComponent<StopPlayer>()!.player);

        var lift = Obj("li").GetComponent<SwipeGround>()!;
        // The ride is measured from centre to centre: the lift spans 40 to 44, so its target is at
        // 42 + 14 = 56.
        Assert.Equal(42f + 14f, lift.target!.Position.X);
        Assert.Same(Player.Instance.GameObject, lift.playerObject);
    }

    /// <summary>
    /// starty is an offset from the roof's y: gate starts at 5.8 - 4 = 1.8 and rise at 0.2 - 4 =
    /// -3.8, while a roof without it starts at its own y, 4.2. The two kinds named no... carry no
    /// spikes.
    /// </summary>
    [Theory]
    [InlineData("gate", "RoofSpikeUp", 1.8f, true)]
    [InlineData("teeth", "RoofSpikeDown", 4.2f, true)]
    [InlineData("two", "RoofSpikeBoth", 4.2f, true)]
    [InlineData("plain", "RoofDontUp", 4.2f, false)]
    [InlineData("rise", "RoofDontDown", -3.8f, false)]
    public void A_roof_takes_the_tag_of_its_kind_and_starts_at_its_starty(string name, string tag, float slabY, bool spiked)
    {
        using var fx = new LevelRunFixture();
        fx.Register(NewerElements);
        fx.Host.Load("9");

        var roof = Obj(name);
        Assert.Equal(tag, roof.Tag);
        // The moving slab is an object apart from the roof's root: gate's root stands at y=5.8
        // while its slab waits at 1.8.
        var slab = roof.GetComponent<RoofWithSpikes>()!.roof!;
        Assert.Equal(slabY, slab.Transform.Position.Y, 4);
        Assert.Equal(spiked, slab.Transform.Find(RoofDestroySpikes.DownSpikesName) != null);
        // Only the roof with swapy= turns its spikes up where they meet the track.
        Assert.Equal(name == "teeth", roof.GetComponentInChildren<RoofDestroySpikes>() != null);
    }

    [Fact]
    public void A_tubes_tap_target_is_among_the_shrink_buttons_the_self_shrinking_skins_hide()
    {
        using var fx = new LevelRunFixture();
        fx.Register(NewerElements);
        fx.Host.Load("9");

        var button = Obj("tu").Transform.Find("ShrinkButton")!.GameObject;
        // The array must hold this one button and nothing else, since the level has a single tube.
        Assert.Equal(new[] { button }, Player.Instance!.shrinkObject);
        Assert.NotNull(button.GetComponent<ShrinkBall>());
    }

    [Fact]
    public void A_level_without_tubes_has_no_shrink_buttons()
    {
        using var fx = new LevelRunFixture();
        fx.Register(EveryElement);
        fx.Host.Load("7");
        // With no tubes the array has to be empty and not null; Assert.Empty fails on null.
        Assert.Empty(Player.Instance!.shrinkObject!);
    }

    /// <summary>
    /// Throws with the missing name, so a failed lookup reads as such instead of as a null
    /// reference further on.
    /// </summary>
    static GameObject Obj(string name) => GameObject.Find(name) ?? throw new InvalidOperationException($"no '{name}'");

    [Theory]
    [InlineData("u", typeof(GroundUp), 12f, 0f)]
    [InlineData("d", typeof(GroundDown), 16f, 1f)]
    [InlineData("m", typeof(MinusGrounds), 20f, 2.5f)]
    [InlineData("ag1", typeof(AntiGravityUpGround), 23f, 4f)]
    [InlineData("ag2", typeof(AntiGravityDown), 25f, 4f)]
    [InlineData("mv", typeof(MovingGround), 28.5f, -1.5f)]
    [InlineData("sl", typeof(GroundMove), 34f, 0f)]
    [InlineData("ro", typeof(GroundRotate), 39f, 0f)]
    public void Each_tap_ground_stands_centred_on_its_span_with_its_behaviour(string name, Type behaviour, float x, float y)
    {
        using var fx = new LevelRunFixture();
        fx.Register(EveryElement);
        fx.Host.Load("7");
        // After a frame without a tap the position must still match exactly, so a ground that
        // drifts on its own fails here.
        fx.Host.Frame();

        var g = Obj(name);
        Assert.NotNull(g.Components.FirstOrDefault(c => c.GetType() == behaviour));
        Assert.Equal(new Vector3(x, y, 0f), g.Transform.Position);
        // A moving ground also carries a trigger collider, so the solid box is picked by skipping
        // triggers.
        var box = g.GetComponents<BoxCollider>().First(c => !c.IsTrigger);
        Assert.Equal(1f, box.Size.Y);
        Assert.True(g.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.Same(g, LevelSource.InScene()!.Pieces[name]);
    }

    [Fact]
    public void Plain_pieces_hazards_zones_and_signs_are_where_the_file_puts_them()
    {
        using var fx = new LevelRunFixture();
        fx.Register(EveryElement);
        fx.Host.Load("7");
        fx.Host.Frame();

        var ground = Obj("ground1");
        // y is the middle of a ground, not its top: y=1 with h=1 puts the surface at 1.5, where
        // the ball starts.
        Assert.Equal(new Vector3(2.5f, 1f, 0f), ground.Transform.Position);
        Assert.Equal(new Vector3(15f, 1f, TrackPieces.Depth), ground.GetComponent<BoxCollider>()!.Size);
        Assert.Equal(TrackPieces.WallColor, Obj("tail").GetComponent<MeshRenderer>()!.Color);
        Assert.Equal(new Vector3(1f, 3f, TrackPieces.Depth), Obj("w").GetComponent<BoxCollider>()!.Size);
        Assert.Equal(2f, Obj("ceiling1").GetComponent<BoxCollider>()!.Size.Z);

        var spikes = Obj("sp");
        Assert.Equal("Spikes", spikes.Tag);
        var (lo, hi) = spikes.GetComponent<BoxCollider>()!.Bounds;
        // Spikes grow 0.6 from the y given: upwards from 0.5 to 1.1 here, and with flip=1
        // downwards from 3 to 2.4 below.
        Assert.Equal((0.5f, 1.1f), (lo.Y, hi.Y), new ToleranceComparer(1e-4f));
        Assert.Equal((10.5f, 13.5f), (lo.X, hi.X), new ToleranceComparer(1e-4f));
        var (rlo, rhi) = Obj("roof").GetComponent<BoxCollider>()!.Bounds;
        Assert.Equal((2.4f, 3f), (rlo.Y, rhi.Y), new ToleranceComparer(1e-4f)); // hangs from the roof's underside

        // A tutorial marker has no name= in the text; its stop= value becomes both its name and
        // its tag.
        foreach (var (name, tag) in new[] { ("g", "Gravity"), ("sz", "StopSpeed"), ("Stop1", "Stop1"), ("Stop2", "Stop2") })
        {
            var zone = Obj(name);
            Assert.Equal(tag, zone.Tag);
            Assert.True(zone.GetComponent<BoxCollider>()!.IsTrigger);
        }
        // Unlike the spikes, a gravity zone is centred on its y, so h=6 around y=1 reaches from -2
        // to 4.
        Assert.Equal(new Vector3(44.25f, 1f, 0f), Obj("g").Transform.Position);
        Assert.Equal(6f, Obj("g").GetComponent<BoxCollider>()!.Size.Y);
        Assert.Equal(5.5f, Obj("Stop1").Transform.Position.X);

        var sign = Obj("hello").GetComponent<TextLabel3D>()!;
        Assert.Equal("Tap the teal block!", sign.Text);
        Assert.Equal(14f, sign.Transform.Position.X);

        // The moving ground's trigger reaches run=3 units before it.
        var trigger = Obj("mv").GetComponents<BoxCollider>().Single(c => c.IsTrigger);
        Assert.Equal(23f, trigger.Bounds.min.X, 3);
    }

    [Fact]
    public void The_ball_starts_on_its_ground_the_finish_stands_on_the_track_and_the_fall_zone_spans_it_all()
    {
        using var fx = new LevelRunFixture();
        fx.Register(EveryElement);
        fx.Host.Load("7");

        var ball = Player.Instance!.Transform.Position;
        // The start line gives only x. The height comes from the ground under it, top 1.5, plus
        // the radius, so the ball touches the surface without overlapping it.
        Assert.Equal(new Vector3(3f, 1.5f + LevelScaffold.BallRadius, 0f), ball);
        Assert.Equal(0.7f, Player.Instance.Transform.LocalScale.X);
        Assert.Equal(LevelScaffold.BallRadius, Player.Instance.GetComponent<SphereCollider>()!.WorldRadius, 5);
        Assert.Equal(new Vector3(57.5f, 0.5f, 0f), Finish.Instance!.Transform.Position);
        // The finish leads to the number after the level's own, 7 + 1.
        Assert.Equal(8, Finish.Instance.levelToLoad);
        var (lo, hi) = GameObject.FindWithTag("Respawn")!.GetComponent<BoxCollider>()!.Bounds;
        Assert.True(lo.X < -5f && hi.X > 57.5f + 31.5f, $"fall zone {lo.X}..{hi.X}");
        // The lowest ground is the moving one, centred at -1.5 with its underside at -2, and the
        // zone has to stay more than 3 below that. A dead ball is parked at y=-20, so the zone
        // must end above it.
        Assert.True(hi.Y < -2f - 3f && lo.Y > -20f, $"fall zone {lo.Y}..{hi.Y}: below the lowest piece, above the parked dead ball");
        Assert.Equal("All of it", GameObject.Find("LevelTitle")!.GetComponent<UiText>()!.Text);
    }

    /// <summary>
    /// The run with a ceiling is the control: the same zone flips the ball, but it lands on the
    /// ceiling and finishes. Only the missing ceiling may make the difference.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_ball_that_flips_with_no_ceiling_over_it_dies_up_in_the_sky(bool ceiling)
    {
        using var fx = new LevelRunFixture();
        // Without the ceiling its line is left blank, which the parser accepts. Title and hint can
        // be left out too.
        fx.Register($"""
            level 7
            start x=2
            ground x=-8 y=0 len=60
            gravity x=14 y=1
            {(ceiling ? "ceiling x=10 y=3 len=50" : "")}
            finish x=48
            """);
        var r = fx.Play(7, autoplay: false, seconds: 20f);
        Assert.Equal(ceiling ? CampaignOutcome.Finished : CampaignOutcome.Died, r.Outcome);
        // Death must come from the flight upwards and soon, well inside the 20 seconds played;
        // y=-20 is where the dead ball is parked, not where it died.
        if (!ceiling) Assert.True(r.BallPosition.Y == -20f && r.GameSeconds < 8f, $"died at y={r.BallPosition.Y} after {r.GameSeconds} s");
    }

    [Fact]
    public void The_ball_resting_on_the_start_ground_neither_sinks_nor_hops_through_the_countdown()
    {
        using var fx = new LevelRunFixture();
        fx.Register(EveryElement);
        fx.Host.Load("7");
        // Long enough for a slow sink or a hop to show; the height is compared to two decimals,
        // which leaves room for small contact errors.
        fx.Host.AdvanceSeconds(2.5f);
        Assert.Equal(1.5f + LevelScaffold.BallRadius, Player.Instance!.Transform.Position.Y, 2);
    }

    [Fact]
    public void A_bad_file_builds_a_scene_that_names_the_fault_logs_it_and_leads_back_to_the_menu()
    {
        using var fx = new LevelRunFixture();
        var path = fx.Folder.File("006.lvl");
        File.WriteAllText(path, "level 6\nground x=0 len=20\ntrampoline x=20 len=4\nfinish x=18\n");
        // Takes the place of the campaign's own scene 6, so loading "6" reads the broken file,
        // whose unknown element is on its third line.
        fx.Runtime.Scenes.Register("6", 6, s => LevelLoader.BuildLevel(s, 6, path));
        fx.Runtime.Scenes.Register("MainMenu", -1, _ => new GameObject("MenuMarker"));
        fx.Host.Load("6");
        fx.Host.AdvanceFrames(3);

        // The loader deals with the fault itself, so the runtime must not record the scene as
        // failed.
        Assert.Null(fx.Runtime.LastSceneError);
        var text = GameObject.Find("LevelErrorText")!.GetComponent<UiText>()!.Text;
        Assert.Equal($"{path}:3: unknown element 'trampoline'", text);
        Assert.Contains(fx.Folder.LogLines, l => l.StartsWith("[error]") && l.Contains($"{path}:3: unknown element 'trampoline'"));
        // No ball may exist, because the error screen replaces the whole level and not just the
        // piece at fault.
        Assert.Null(Player.Instance);

        Assert.True(fx.Host.ClickButton("LevelErrorMenuButton"));
        Assert.True(fx.Host.RunUntil(() => fx.Runtime.Scenes.Active.Name == "MainMenu", 2.5f));
    }

    /// <summary>
    /// In the missing case the path is made but nothing is written to it.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_missing_file_or_one_of_another_level_shows_the_fault_instead_of_the_level(bool wrongNumber)
    {
        using var fx = new LevelRunFixture();
        var path = fx.Folder.File("009.lvl");
        if (wrongNumber) File.WriteAllText(path, "# copied by mistake\nlevel 8\nground x=0 len=20\nfinish x=18\n");
        fx.Runtime.Scenes.Register("9", 9, s => LevelLoader.BuildLevel(s, 9, path));
        fx.Host.Load("9");
        fx.Host.Frame();

        var text = GameObject.Find("LevelErrorText")!.GetComponent<UiText>()!.Text;
        Assert.Equal(wrongNumber ? $"{path}:2: the file says 'level 8' but holds level 9" : $"{path}:0: file not found", text);
    }

    [Fact]
    public void The_level_files_are_copied_beside_the_game_and_every_campaign_scene_is_registered()
    {
        foreach (int n in Enumerable.Range(1, LevelLoader.LastLevel))
        {
            var path = LevelLoader.PathFor(n);
            Assert.True(File.Exists(path), path);
            // Numbers are padded to three digits, so level 7 is read from 007.lvl.
            Assert.Equal(Path.Combine(AppContext.BaseDirectory, "levels", $"{n:000}.lvl"), path);
            var file = LevelLoader.Resolve(n);
            Assert.Equal(n, file.Number);
            Assert.NotEmpty(file.Title);
            Assert.NotEmpty(file.Hint);
            Assert.NotEmpty(file.Solution);
        }
        using var fx = new LevelRunFixture();
        // Scenes must be found by index and by name, since levels are loaded by their number as a
        // string.
        for (int n = 1; n <= 80; n++) Assert.True(fx.Runtime.Scenes.Has(n) && fx.Runtime.Scenes.Has(n.ToString()), $"level {n}");
        Assert.True(fx.Runtime.Scenes.Has(LevelLoader.EndIndex));
    }

    /// <summary>
    /// Compares pairs of bounds that come from float sums, where exact equality could fail on
    /// rounding; both halves must lie within the tolerance.
    /// </summary>
    sealed class ToleranceComparer(float tolerance) : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) <= tolerance && MathF.Abs(a.Item2 - b.Item2) <= tolerance;
        /// <summary>
        /// Pairs that count as equal may differ in their bits, so one constant hash keeps the rule
        /// that equal values share a hash.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
    }
}
