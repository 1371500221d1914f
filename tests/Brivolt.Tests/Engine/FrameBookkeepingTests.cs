/*
 * Checks the lists the runtime keeps of its live objects while those objects are created, hidden,
 * copied or destroyed, often from inside an Update. Logger behaviours write their names to one
 * shared list, so the order and number of entries show which objects were called in a frame. The
 * tests for cameras, renderers and canvases build a few objects, change them and read the
 * runtime's answer directly, most of them without running a frame.
 */
using System.Numerics;
using Brivolt.Engine;

namespace Brivolt.Tests.Engine;

/// <summary>The runtime's own lists of behaviours, renderers, cameras and canvases as objects come and go mid-frame.</summary>
public class FrameBookkeepingTests
{
    /// <summary>Writes its name to a shared log each Update and runs what the test asks of it.</summary>
    sealed class Logger : Behaviour
    {
        public List<string> log = null!;
        public Action<Logger>? onUpdate;
        public override void Update()
        {
            log.Add(Name);
            // Runs after the name has been logged, so what the test does here affects only the
            // behaviours that come later in the same frame.
            onUpdate?.Invoke(this);
        }
    }

    static Logger Make(string name, List<string> log, Action<Logger>? onUpdate = null)
    {
        var l = new GameObject(name).AddComponent<Logger>();
        l.log = log;
        l.onUpdate = onUpdate;
        return l;
    }

    [Fact]
    public void Updates_run_in_creation_order_skip_the_destroyed_and_newcomers_start_the_next_frame()
    {
        var log = new List<string>();
        Logger c = null!;
        using var fx = new EngineFixture(_ =>
        {
            Make("a", log, self =>
            {
                // Destroyed now (not at the end of the frame), so "c" must not be called after it.
                if (c.Alive && Time.FrameCount == 2) GameObject.DestroyImmediate(c.GameObject);
                // Added while the list is being walked: "d" must not be called in this second
                // frame and first appears in the third, after "a" and "b".
                if (Time.FrameCount == 2) Make("d", log);
            });
            Make("b", log);
            c = Make("c", log);
        });
        fx.Host.Frame();
        Assert.Equal(new[] { "a", "b", "c" }, log);
        log.Clear();

        fx.Host.Frame();
        Assert.Equal(new[] { "a", "b" }, log);
        log.Clear();

        fx.Host.Frame();
        Assert.Equal(new[] { "a", "b", "d" }, log);
    }

    [Fact]
    public void A_behaviour_hidden_or_disabled_mid_walk_gets_no_more_calls_and_comes_back_when_shown()
    {
        var log = new List<string>();
        Logger b = null!;
        using var fx = new EngineFixture(_ =>
        {
            Make("a", log, _ => { if (Time.FrameCount == 2) b.GameObject.SetActive(false); });
            b = Make("b", log);
        });
        fx.Host.AdvanceFrames(2);
        // The first frame logs "a" and "b". In the second, "a" hides "b" before its turn, so only
        // "a" is added.
        Assert.Equal(new[] { "a", "b", "a" }, log);
        b.GameObject.SetActive(true);
        log.Clear();
        fx.Host.Frame();
        Assert.Equal(new[] { "a", "b" }, log);
    }

    [Fact]
    public void The_main_camera_is_the_deepest_enabled_one_on_an_active_object_the_older_on_a_tie()
    {
        Camera low = null!, first = null!, second = null!;
        using var fx = new EngineFixture(_ =>
        {
            low = new GameObject("Low").AddComponent<Camera>();
            first = new GameObject("First").AddComponent<Camera>();
            second = new GameObject("Second").AddComponent<Camera>();
            // A tie above Low's depth: First wins as the older one, Second takes over once First
            // is hidden, and Low is left only when Second is disabled too.
            first.Depth = second.Depth = 2;
        });
        Assert.Same(first, Camera.Main);
        first.GameObject.SetActive(false);
        Assert.Same(second, Camera.Main);
        second.Enabled = false;
        Assert.Same(low, Camera.Main);
        GameObject.DestroyImmediate(low.GameObject);
        Assert.Null(Camera.Main);
        // First was only hidden, so showing it puts it back among the candidates, even after there
        // was no main camera at all.
        first.GameObject.SetActive(true);
        Assert.Same(first, Camera.Main);
    }

    [Fact]
    public void The_renderer_list_holds_exactly_the_live_renderers_through_copies_and_destroys()
    {
        GameObject template = null!;
        using var fx = new EngineFixture(_ =>
        {
            template = new GameObject("Piece");
            template.AddComponent<MeshRenderer>();
            new GameObject("Child", template.Transform).AddComponent<MeshRenderer>();
        });
        var copy = GameObject.Instantiate(template);
        // Two renderers in the template and two in its copy; the copied child counts as well as
        // the copied root.
        Assert.Equal(4, fx.Runtime.Renderers.Count);
        GameObject.DestroyImmediate(template);
        Assert.Equal(2, fx.Runtime.Renderers.Count);
        Assert.All(Enumerable.Range(0, 2), i => Assert.True(fx.Runtime.Renderers[i].Alive));
        // Both entries left must belong to the copy, so destroying the template took out its own
        // renderers and not just any two.
        Assert.All(Enumerable.Range(0, 2), i => Assert.Same(copy, fx.Runtime.Renderers[i].Transform.Root.GameObject));
        var own = copy.GetComponent<MeshRenderer>()!;
        GameObject.Destroy(own);
        // No frame has run since Destroy, so a destroyed renderer must leave the list at once and
        // not at the end of the frame.
        Assert.Equal(1, fx.Runtime.Renderers.Count);
        Assert.NotSame(own, fx.Runtime.Renderers[0]);
    }

    [Fact]
    public void A_renderers_world_shape_follows_its_parent_its_offsets_and_its_mesh()
    {
        MeshRenderer r = null!;
        GameObject parent = null!;
        using var fx = new EngineFixture(_ =>
        {
            parent = new GameObject("Parent");
            r = new GameObject("Shape", parent.Transform).AddComponent<MeshRenderer>();
            r.Transform.LocalPosition = new Vector3(1, 0, 0);
        });
        Assert.True(r.WorldShape(out _, out var c, out float radius));
        Assert.Equal(new Vector3(1, 0, 0), c);
        // Half the diagonal of a unit cube, √3 / 2 ≈ 0.866; the parent's scale of 2 later doubles
        // it to 1.732.
        Assert.Equal(0.866f, radius, 3);

        parent.Transform.Position = new Vector3(0, 5, 0);
        parent.Transform.LocalScale = new Vector3(2f);
        r.WorldShape(out _, out c, out radius);
        // The local x of 1 is doubled by the parent's scale, and the parent's position then adds 5
        // in y.
        Assert.Equal(new Vector3(2, 5, 0), c);
        Assert.Equal(1.732f, radius, 3);

        r.MeshOffset = new Vector3(0, 1, 0);
        r.WorldShape(out var shape, out c, out _);
        // The mesh offset is scaled as well: 1 becomes 2, which lifts the centre from 5 to 7.
        Assert.Equal(new Vector3(2, 7, 0), c);
        Assert.Equal(c, shape.Translation);

        r.Mesh = MeshKind.Custom;
        Assert.False(r.WorldShape(out _, out _, out _)); // no mesh yet: nothing to draw
        r.CustomMesh = new MeshData { Vertices = new[] { new Vector3(0, 0, 0), new Vector3(4, 0, 0), new Vector3(0, 0, 4) }, Indices = new[] { 0, 1, 2 } };
        Assert.True(r.WorldShape(out _, out c, out radius));
        // The triangle's bounds have their centre at (2, 0, 2). The offset makes that (2, 1, 2),
        // the scale (4, 2, 4), and the shape's position of (2, 5, 0) brings it to (6, 7, 4).
        Assert.Equal(new Vector3(6, 7, 4), c);
        // Half the diagonal of the 4 by 4 bounds, √32 / 2, times the parent's scale of 2, about
        // 5.657.
        Assert.Equal(MathF.Sqrt(32f) / 2f * 2f, radius, 3);
    }

    [Fact]
    public void Canvases_draw_by_sort_order_then_scene_before_persistent_then_oldest_first()
    {
        Canvas persistentFront = null!, sceneA = null!, sceneB = null!, top = null!;
        using var fx = new EngineFixture(_ =>
        {
            // Made first on purpose: by age alone it would be drawn before A and B, so its place
            // after them comes from being persistent.
            persistentFront = Canvas("Persistent", 0);
            GameObject.DontDestroyOnLoad(persistentFront.GameObject);
            top = Canvas("Top", 5);
            sceneA = Canvas("A", 0);
            sceneB = Canvas("B", 0);
        });
        // The list holds the panels, so each one's parent is read to get the name of its canvas.
        var order = fx.Runtime.Ui.DrawList().Select(e => e.GameObject.Transform.Parent!.GameObject.Name).ToArray();
        Assert.Equal(new[] { "A", "B", "Persistent", "Top" }, order);

        static Canvas Canvas(string name, int sort)
        {
            var g = new GameObject(name);
            var c = g.AddComponent<Canvas>();
            c.SortOrder = sort;
            new GameObject(name + "Panel", g.Transform).AddComponent<UiImage>();
            return c;
        }
    }
}
