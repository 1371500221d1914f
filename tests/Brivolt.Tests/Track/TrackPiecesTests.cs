/*
 * Tests the shapes that TrackPieces builds: colliders, triggers, tags, colours, arrows and bodies.
 * Pieces are made in a loaded scene and their world bounds are compared with the position and
 * length passed in. Make turns a short name into a factory call, so one test body can cover all
 * the kinds listed in TapGrounds, each paired with the behaviour it must carry.
 */
using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Audio;
using Brivolt.Game.Track;
using Brivolt.Game.Track.Pieces;

namespace Brivolt.Tests.Track;

public class TrackPiecesTests
{
    /// <summary>
    /// The names must match the cases in Make, as an unknown one throws there. A kind added here is
    /// also covered by the colour test.
    /// </summary>
    public static TheoryData<string, Type> TapGrounds => new()
    {
        { "up", typeof(GroundUp) }, { "down", typeof(GroundDown) }, { "minus", typeof(MinusGrounds) },
        { "agup", typeof(AntiGravityUpGround) }, { "agdown", typeof(AntiGravityDown) },
        { "moving", typeof(MovingGround) }, { "slide", typeof(GroundMove) }, { "rotate", typeof(GroundRotate) },
    };

    static GameObject Make(string kind, Vector3 pos, float len) => kind switch
    {
        "up" => TrackPieces.GroundUp(pos, len),
        "down" => TrackPieces.GroundDown(pos, len),
        "minus" => TrackPieces.MinusGrounds(pos, len),
        "agup" => TrackPieces.AntiGravityUpGround(pos, len),
        "agdown" => TrackPieces.AntiGravityDown(pos, len),
        "moving" => TrackPieces.MovingGround(pos, len),
        "slide" => TrackPieces.GroundMove(pos, len),
        "rotate" => TrackPieces.GroundRotate(pos, len, 0),
        _ => throw new ArgumentException(kind),
    };

    [Theory]
    [MemberData(nameof(TapGrounds))]
    public void Tap_ground_is_a_platform_with_its_behaviour_a_glowing_arrow_and_a_kinematic_body(string kind, Type behaviour)
    {
        GameObject g = null!;
        using var fx = new GameFixture().Load("1", _ => g = Make(kind, new Vector3(10, 2, 0), 6));
        // Single fails if a kind has no solid box or more than one. The filter is needed because
        // the moving ground carries a trigger box too.
        var solid = g.GetComponents<BoxCollider>().Single(c => !c.IsTrigger);
        var (min, max) = solid.Bounds;
        // The piece is one unit thick and centred on its position, so height 2 puts the top at
        // 2.5, and length 6 around x 10 runs from 7 to 13.
        Assert.Equal(2.5f, max.Y, 4);
        Assert.Equal((7f, 13f), (min.X, max.X));
        Assert.Contains(g.Components, behaviour.IsInstanceOfType);
        Assert.True(g.GetComponent<Rigidbody>()!.IsKinematic);

        var arrow = g.Transform.Find("Arrow")!.GameObject;
        Assert.All(arrow.GetComponentsInChildren<MeshRenderer>(), r => Assert.True(r.Emissive));
        // The arrow has to sit clear of the platform, above or below it, or the solid box would
        // hide it.
        Assert.True(arrow.Transform.Position.Y > max.Y || arrow.Transform.Position.Y < min.Y);
        // Some tap grounds may have no OneShotGround, so the arrow and sound links are checked
        // just where that component is found.
        if (g.GetComponent<OneShotGround>() is { } oneShot)
        {
            Assert.Same(arrow, oneShot.arrow);
            Assert.Same(SoundBank.BlockMove, oneShot.blockMove!.Clip);
        }
        // Holds both ways: the moving ground must have a trigger, and the other kinds must not.
        Assert.Equal(kind == "moving", g.GetComponents<BoxCollider>().Any(c => c.IsTrigger));
    }

    [Fact]
    public void Platforms_read_apart_by_colour()
    {
        using var fx = new GameFixture().Load("1", _ => { });
        // The plain ground is added to the tap grounds, so a tap ground that shares its colour
        // fails as well.
        var colours = TapGrounds.Select(row => Make((string)row[0], Vector3.Zero, 2).GetComponent<MeshRenderer>()!.Color)
            .Append(TrackPieces.Ground(Vector3.Zero, 2).GetComponent<MeshRenderer>()!.Color).ToList();
        Assert.Equal(colours.Count, colours.Distinct().Count());
    }

    /// <summary>
    /// One ground lies at -4 and the other at 3, yet both triggers must span heights 0.5 to 1.5,
    /// where the ball rolls. A trigger that simply followed the platform's height would miss the
    /// ball.
    /// </summary>
    [Fact]
    public void Moving_grounds_trigger_covers_the_balls_path_whatever_its_start_height()
    {
        GameObject low = null!, high = null!;
        using var fx = new GameFixture().Load("1", _ =>
        {
            low = TrackPieces.MovingGround(new Vector3(10, -4, 0), 4, runUp: 2);
            high = TrackPieces.MovingGround(new Vector3(20, 3, 0), 4, runUp: 2);
        });
        foreach (var (g, x) in new[] { (low, 10f), (high, 20f) })
        {
            var (min, max) = g.GetComponents<BoxCollider>().Single(c => c.IsTrigger).Bounds;
            Assert.True(min.Y <= 0.5f && max.Y >= 1.5f, $"{g.Name}: {min.Y}..{max.Y}");
            // Length 4 and a run-up of 2 put the near edge 2 + 2 units before the centre and the
            // far edge 2 after it: 6 to 12 for the ground at x 10.
            Assert.Equal((x - 4f, x + 2f), (min.X, max.X));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Spikes_are_a_trigger_tagged_Spikes_on_the_surface_they_stand_on(bool flip)
    {
        GameObject g = null!;
        using var fx = new GameFixture().Load("1", _ => g = TrackPieces.Spikes(new Vector3(5, 0.5f, 0), 2, flip));
        Assert.Equal("Spikes", g.Tag);
        var c = g.GetComponent<BoxCollider>()!;
        Assert.True(c.IsTrigger);
        var (min, max) = c.Bounds;
        // The position given is the surface and not the middle: standing spikes have their lowest
        // edge there, hanging ones their highest.
        if (flip) Assert.Equal(0.5f, max.Y, 4); else Assert.Equal(0.5f, min.Y, 4);
        var cones = g.GetComponentsInChildren<MeshRenderer>().Where(r => r.Mesh == MeshKind.Cone).ToList();
        Assert.True(cones.Count >= 4);
        // Width 2 around x 5 allows 4 to 6. This looks at the centre of each cone, not at its
        // edges.
        Assert.All(cones, r => Assert.InRange(r.Transform.Position.X, 4f, 6f));
    }

    /// <summary>
    /// Ground takes a length and is 1 high, while the wall takes a width and a height; both are 3
    /// deep. The wall is centred too, so one of height 4 that stands on 0 has to be placed at y 2.
    /// </summary>
    [Fact]
    public void Ground_and_wall_are_solid_boxes_centred_on_their_position()
    {
        GameObject ground = null!, wall = null!;
        using var fx = new GameFixture().Load("1", _ =>
        {
            ground = TrackPieces.Ground(new Vector3(0, 0, 0), 10);
            wall = TrackPieces.Wall(new Vector3(12, 2, 0), 1, 4);
        });
        Assert.Equal((new Vector3(-5, -0.5f, -1.5f), new Vector3(5, 0.5f, 1.5f)), ground.GetComponent<BoxCollider>()!.Bounds);
        Assert.Equal((new Vector3(11.5f, 0, -1.5f), new Vector3(12.5f, 4, 1.5f)), wall.GetComponent<BoxCollider>()!.Bounds);
        Assert.False(ground.GetComponent<BoxCollider>()!.IsTrigger);
    }
}
