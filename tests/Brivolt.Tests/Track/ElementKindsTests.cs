/*
 * Checks the table of element kinds that levels are built from: the footprint each solid kind
 * declares, what its builder returns, and the values its options accept. Piece makes a level piece
 * from a kind and its options, and Defaults fills in the required options so that a kind can be
 * built without settings of its own. The build tests run inside a loaded scene, because the pieces
 * are real game objects.
 */
using Brivolt.Engine;
using Brivolt.Game.Levels;
using Brivolt.Game.Track.Kinds;
using Brivolt.Game.Track.Pieces;

namespace Brivolt.Tests.Track;

public class ElementKindsTests
{
    /// <summary>
    /// The piece stands at fixed numbers, so footprints can be compared between runs. An option key
    /// given twice throws when the dictionary is made.
    /// </summary>
    static LevelPiece Piece(string kind, params (string key, string value)[] options) =>
        new(kind, kind + "1", 10f, 0f, 4f, options.ToDictionary(o => o.key, o => o.value));

    /// <summary>
    /// Gives a value only to options marked as required: the first allowed word, some text, or "5"
    /// for the other types. Optional ones are left out, so a kind's own defaults are tested too. A
    /// new required option must accept one of these values, or the tests built on them will fail.
    /// </summary>
    static LevelPiece Defaults(ElementKind kind) => Piece(kind.Id,
        kind.Options.Where(o => o.Required != null).Select(o => (o.Key, o.Type switch
        {
            OptionType.Word => o.Words[0],
            OptionType.Text => "words",
            _ => "5",
        })).ToArray());

    // A turning ground starts across the track; its footprint is where it lies once turned along it.
    public static TheoryData<string> SolidKinds() => new(ElementKinds.All.Where(k => k.Solid && k.Id != "rotate").Select(k => k.Id));

    [Theory]
    [MemberData(nameof(SolidKinds))]
    public void A_solid_kinds_footprint_is_the_box_its_built_piece_stands_in(string id)
    {
        var kind = ElementKinds.Get(id)!;
        var piece = Defaults(kind);
        GameObject built = null!;
        using var fx = new GameFixture().Load("1", _ =>
        {
            var level = new LevelDocument { Number = 1 };
            level.Pieces.Add(piece);
            built = kind.Build(piece, new BuildContext(ElementKit.Ball(new System.Numerics.Vector3(0, 5, 0)), level))!;
        });
        // Triggers and disabled colliders do not hold anything up, so they are left out of the
        // box.
        var solids = built.GetComponentsInChildren<Collider>().Where(c => !c.IsTrigger && c.Enabled).ToList();
        Assert.NotEmpty(solids);
        // A piece may have several colliders; the smallest and largest edges give the one box
        // around them all.
        float x0 = solids.Min(c => c.Bounds.min.X), x1 = solids.Max(c => c.Bounds.max.X);
        float y0 = solids.Min(c => c.Bounds.min.Y), y1 = solids.Max(c => c.Bounds.max.Y);

        var box = kind.Footprint(piece);
        Assert.Equal(box.X0, x0, 2);
        Assert.Equal(box.X1, x1, 2);
        Assert.Equal(box.Y0, y0, 2);
        Assert.Equal(box.Y1, y1, 2);
    }

    [Fact]
    public void Every_kind_has_one_entry_and_only_the_scaffolds_own_kinds_build_nothing()
    {
        Assert.Equal(ElementKinds.All.Count, ElementKinds.All.Select(k => k.Id).Distinct().Count());
        using var fx = new GameFixture().Load("1", _ => { });
        var level = new LevelDocument { Number = 1 };
        var ball = ElementKit.Ball(new System.Numerics.Vector3(0, 5, 0));
        // A null result means that the kind builds nothing itself. Each builder is run, so a kind
        // that cannot cope with the default options throws here.
        var empty = ElementKinds.All.Where(k => k.Build(Defaults(k), new BuildContext(ball, level)) == null).Select(k => k.Id);
        Assert.Equal(new[] { "finish", "start" }, empty.OrderBy(s => s));
    }

    /// <summary>
    /// A null fault means the value is accepted. The rows sit on or near the edges of a range: a
    /// ride of 200 passes and 0 does not, and a part length of 0.3 passes while 0.29 is refused.
    /// The messages are compared in full, so a change of wording must be made here as well.
    /// </summary>
    [Theory]
    [InlineData("lift", "ride", "0", "ride=0 is out of range")]
    [InlineData("lift", "ride", "200", null)]
    [InlineData("bridge", "partlen", "0.3", null)]
    [InlineData("bridge", "partlen", "0.29", "partlen=0.29 is out of range (0.3 or more)")]
    [InlineData("spikes", "flip", "1", null)]
    [InlineData("spikes", "flip", "-1", "flip is 0 or 1, not '-1'")]
    [InlineData("ground", "look", "wall", null)]
    [InlineData("ground", "look", "lava", "unknown look 'lava' (ground, wall)")]
    [InlineData("ground", "h", "100", null)]
    [InlineData("ground", "h", "0", "h=0 is out of range")]
    [InlineData("roof", "starty", "-20", null)]
    [InlineData("roof", "starty", "20.5", "starty=20.5 is out of range")]
    public void An_option_takes_the_values_its_range_allows_bounds_included_where_they_should_be(string kind, string key, string value, string? fault) =>
        Assert.Equal(fault, ElementKinds.Get(kind)!.Option(key)!.Fault(value));
}
