/*
 * Checks how balls look and when their pictures are made. The first class compares each skin's
 * debris with its whole ball, and samples country textures at points on a sphere to see that flags
 * are the right way round. The second checks that a texture's pixels are painted on first read and
 * no more than once, and that loading and running a level without a display paints none. Looks are
 * shared by the whole process, so tests that depend on unpainted pictures must select those first.
 */
using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Levels;
using Brivolt.Game.Looks;
using Brivolt.Tests.Track;

namespace Brivolt.Tests.Skins;

public class BallLookTests
{
    /// <summary>
    /// Built from the look count, so a new look joins the test without an edit; index 6 alone is
    /// held out.
    /// </summary>
    public static TheoryData<int> SkinsWithDebris => new(Enumerable.Range(0, BallLooks.LookCount).Where(i => i != 6));

    [Theory]
    [MemberData(nameof(SkinsWithDebris))]
    public void Every_skin_breaks_into_ten_kinematic_chunks_painted_like_its_ball(int skin)
    {
        // Filled by the callback below, which runs while the scene is being built and so before
        // Load returns.
        GameObject model = null!, debris = null!;
        using var fx = new GameFixture().Load("Looks", _ =>
        {
            model = BallLooks.SkinModel(skin, null);
            debris = BallLooks.SkinDebris(skin, "Debris", null, LevelScaffold.BallScale);
        });
        var bodies = debris.GetComponentsInChildren<Rigidbody>();
        Assert.Equal(BallLooks.SkinDebrisPieces, bodies.Length);
        // Kinematic bodies are not moved by physics, so the chunks keep their places until
        // something releases them.
        Assert.All(bodies, b => Assert.True(b.IsKinematic));

        // The chunks carry the ball's own pictures and meshes' colours, nothing else.
        var modelTextures = model.GetComponentsInChildren<MeshRenderer>().Select(r => r.Texture).ToHashSet();
        var pieceRenderers = debris.GetComponentsInChildren<MeshRenderer>();
        Assert.All(pieceRenderers, r => Assert.Contains(r.Texture, modelTextures));
        // The check above would pass if the chunks used just the pictures of minor parts; this one
        // requires the ball's main picture among them.
        Assert.Contains(model.GetComponent<MeshRenderer>()!.Texture, pieceRenderers.Select(r => r.Texture));

        // Put together, the chunks make a ball of the level ball's size.
        float reach = pieceRenderers.SelectMany(r => r.CustomMesh!.Vertices.Select(v => r.Transform.TransformPoint(v).Length())).Max();
        // The reach is the largest distance of a chunk's vertex from the world origin, so it
        // equals the ball's radius only while the debris sits there. The range leaves room for
        // parts that stand out from the ball.
        Assert.InRange(reach, LevelScaffold.BallRadius * 0.9f, LevelScaffold.BallRadius * 1.4f);
    }

    /// <summary>
    /// x and y are a point on a ball of radius 1 as the viewer sees it, followed by the expected
    /// colour. Pairs such as France at -0.6 and 0.6 catch a mirrored flag, and Germany at 0.6 and
    /// -0.6 one that is upside down.
    /// </summary>
    [Theory]
    [InlineData("France", -0.6f, 0f, 0x0055A4)]
    [InlineData("France", 0f, 0f, 0xFFFFFF)]
    [InlineData("France", 0.6f, 0f, 0xEF4135)]
    [InlineData("Germany", 0f, 0.6f, 0x111111)]
    [InlineData("Germany", 0f, -0.6f, 0xFFCE00)]
    [InlineData("Japan", 0f, 0f, 0xBC002D)]
    [InlineData("Japan", 0.75f, 0f, 0xFFFFFF)]
    [InlineData("Ukraine", 0f, 0.5f, 0x0057B7)]
    [InlineData("Ukraine", 0f, -0.5f, 0xFFD700)]
    [InlineData("Canada", 0f, 0.05f, 0xD52B1E)]
    [InlineData("Canada", -0.75f, 0f, 0xD52B1E)]
    [InlineData("Sweden", -0.3f, 0.6f, 0xFECC00)]
    [InlineData("Sweden", 0.5f, 0.5f, 0x006AA7)]
    [InlineData("United States", -0.6f, 0.4f, 0x3C3B6E)]
    public void A_country_ball_shows_its_flag_the_right_way_round_to_the_viewer(string country, float x, float y, uint expected)
    {
        int index = Array.FindIndex(CountryFlags.All, c => c.Name == country);
        Assert.True(index >= 0, country + " is in the catalogue");
        // The ball's front faces the viewer (-z); x runs to the viewer's right, y up.
        var d = new Vector3(x, y, -MathF.Sqrt(1f - x * x - y * y));
        var c = Sample(CountryFlags.Texture(index), d);
        var want = Color.Hex(expected);
        Assert.True(Near(c, want), $"{country} at ({x}, {y}) is {c}, expected {want}");
    }

    [Fact]
    public void The_catalogue_holds_at_least_24_countries_with_their_own_names_and_flags()
    {
        Assert.True(CountryFlags.Count >= 24);
        Assert.Equal(CountryFlags.Count, CountryFlags.All.Select(c => c.Name).Distinct().Count());
        // The names must already stand in ordinal order, so a new country has to be inserted at
        // its sorted place.
        Assert.Equal(CountryFlags.All.Select(c => c.Name).Order(StringComparer.Ordinal), CountryFlags.All.Select(c => c.Name));
        // Arrays compare by reference in Distinct, so each picture is reduced to a hash string
        // that compares by content.
        var pictures = Enumerable.Range(0, CountryFlags.Count).Select(i => Convert.ToBase64String(System.Security.Cryptography.SHA256.HashData(CountryFlags.Texture(i).Rgba)));
        Assert.Equal(CountryFlags.Count, pictures.Distinct().Count());
    }

    static Color Sample(TextureData t, Vector3 d)
    {
        // Turns the direction into texture coordinates, with the viewer's side at the centre. For
        // (0.6, 0, -0.8), u is 0.5 + 0.6435 / 6.2832, about 0.60, right of the middle; a positive
        // y gives v below 0.5, nearer the first row.
        float u = 0.5f + MathF.Atan2(d.X, -d.Z) / MathF.Tau;
        float v = 0.5f - MathF.Asin(d.Y) / MathF.PI;
        // A direction straight back gives u = 1, and straight down v = 1, which would index one
        // past the end without the clamp.
        int i = Math.Clamp((int)(u * t.Width), 0, t.Width - 1), j = Math.Clamp((int)(v * t.Height), 0, t.Height - 1);
        // Rows follow one another with four bytes to a pixel; the fourth is not read.
        int k = (j * t.Width + i) * 4;
        return Color.FromBytes(t.Rgba[k], t.Rgba[k + 1], t.Rgba[k + 2]);
    }

    static bool Near(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 0.03f && MathF.Abs(a.G - b.G) < 0.03f && MathF.Abs(a.B - b.B) < 0.03f;
}

public class LazyPictureTests
{
    [Fact]
    public async Task A_picture_is_painted_once_on_first_read_even_when_many_threads_ask_at_once()
    {
        int paints = 0;
        // The pause keeps the first paint running long enough for other threads to ask meanwhile.
        // Eight bytes are 2 x 1 pixels of four bytes each.
        var tex = new TextureData(2, 1, () => { Interlocked.Increment(ref paints); Thread.Sleep(20); return new byte[8]; });
        Assert.False(tex.IsPainted);
        Assert.Equal(0, paints);

        var reads = Enumerable.Range(0, 8).Select(_ => Task.Run(() => tex.Rgba)).ToArray();
        var painted = await Task.WhenAll(reads);
        Assert.Equal(1, paints);
        // All readers must get the same array, not equal copies.
        Assert.All(painted, p => Assert.Same(painted[0], p));
        Assert.Equal(8, tex.Rgba.Length);
    }

    [Fact]
    public void A_headless_level_paints_no_picture()
    {
        // Looks are shared by the whole process: only pictures no earlier test painted can show it.
        var unpainted = Enumerable.Range(0, BallLooks.LookCount).SelectMany(i => BallLooks.Skin(i).Parts)
            .Select(p => p.Texture).OfType<TextureData>().Where(t => !t.IsPainted).ToList();
        // The list above is made with ToList before the level loads. Left lazy, its filter would
        // run at the end and drop exactly the pictures that the level had painted.
        using var fx = new Brivolt.Tests.Campaign.CampaignFixture();
        fx.WearSkin(12);
        fx.Load("3");
        fx.Host.AdvanceSeconds(1f);
        // The worn skin does have a texture, so the check below is not passing merely because no
        // picture was assigned.
        Assert.True(fx.Level.Wardrobe.Transform.Children[12].GameObject.GetComponent<MeshRenderer>()!.Texture != null);
        Assert.All(unpainted, t => Assert.False(t.IsPainted));
    }
}
