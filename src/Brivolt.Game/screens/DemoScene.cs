/*
 * Builds a small playable scene in code and gives its three moving parts their behaviour. Build
 * sets the engine-wide gravity and fog, lays out the course along x, and attaches DemoBall,
 * DemoRiser and DemoCamera. The ball drives itself, the riser waits for a tap, and the camera
 * reads the ball's transform after each update. The ball and the switch are linked only by the
 * "Gravity" tag, and a flip changes the gravity of the whole scene, not just the ball's.
 */
using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Campaign;
using Brivolt.Game.Track;
using Brivolt.Game.Track.Pieces;

namespace Brivolt.Game.Screens;

/// <summary>A small scene that shows the engine at work: a rolling ball, a block to tap, a gravity flip, fog, a label and a button.</summary>
public static class DemoScene
{
    public static readonly Color TrackColor = Color.Hex(0x3A4A6B);
    public static readonly Color RiserColor = Color.Hex(0xFF8A3D);
    public static readonly Color BallColor = Color.Hex(0xF2F2F2);
    public static readonly Color Sky = Color.Hex(0x9EC9E8);

    /// <summary>
    /// Gravity is set here even though it looks like a default, because DemoBall overwrites it
    /// during play and a restart must begin with a downward pull.
    /// </summary>
    public static void Build(Scene scene)
    {
        var rt = Runtime.Current;
        rt.Physics.Gravity = new Vector3(0, -9.81f, 0);
        rt.Render.Fog = true;
        rt.Render.FogColor = Sky;
        rt.Render.FogStart = 18f;
        rt.Render.FogEnd = 60f;

        // Flat run, a pit with the block to raise, a higher run under a ceiling with the gravity switch.
        TrackPieces.Solid("Track0", new Vector3(12, -0.5f, 0), new Vector3(24, 1, 3), TrackColor);
        // At rest its top is at -0.5, just under Track0's top at 0. Raised to y = 1 its top is at
        // 1.5, flush with Track1, so the target in DemoRiser and these heights must change
        // together.
        var riser = TrackPieces.Solid("Riser", new Vector3(27, -1f, 0), new Vector3(6, 1, 3), RiserColor);
        riser.AddComponent<DemoRiser>();
        TrackPieces.Solid("PitFloor", new Vector3(27, -3f, 0), new Vector3(6, 1, 3), TrackColor.WithAlpha(1f));
        TrackPieces.Solid("Track1", new Vector3(42, 0f, 0), new Vector3(24, 3, 3), TrackColor);
        // The underside is at 5.5 and Track1's top at 1.5, which leaves a corridor 4 high for the
        // ball to cross when gravity flips.
        TrackPieces.Solid("Ceiling", new Vector3(52, 6f, 0), new Vector3(40, 1, 3), TrackColor);

        var gravity = new GameObject("GravitySwitch") { Tag = "Gravity" };
        gravity.Transform.Position = new Vector3(40, 3f, 0);
        gravity.AddComponent<BoxCollider>().IsTrigger = true;
        // Centred at y = 3 and 5 high, the zone spans 0.5 to 5.5, so the ball cannot pass below or
        // above it.
        gravity.GetComponent<BoxCollider>()!.Size = new Vector3(0.5f, 5, 3);
        var gr = gravity.AddComponent<MeshRenderer>();
        gr.Color = Color.Hex(0x7CF2C8).WithAlpha(0.35f);
        gr.MeshScale = new Vector3(0.5f, 5, 3);
        gr.Emissive = true;

        // Scenery far behind the track, fading into the fog.
        for (int i = 0; i < 12; i++)
        {
            var p = new GameObject("Scenery" + i);
            // The remainders vary height and depth without randomness: i = 5 gives x 34, y 5, z
            // 17.
            p.Transform.Position = new Vector3(i * 8f - 6, 2 + (i % 3) * 1.5f, 14 + (i % 4) * 3);
            p.Transform.LocalScale = new Vector3(2, 4 + (i % 3) * 2, 2);
            var r = p.AddComponent<MeshRenderer>();
            r.Mesh = i % 2 == 0 ? MeshKind.Cylinder : MeshKind.Cone;
            r.Color = Color.Hex(0x6E9BC4);
            r.CastShadows = false;
        }

        var ball = new GameObject("Ball") { Tag = "Player" };
        ball.Transform.Position = new Vector3(1, 0.5f, 0);
        var mr = ball.AddComponent<MeshRenderer>();
        mr.Mesh = MeshKind.Sphere;
        mr.Color = BallColor;
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        var rb = ball.AddComponent<Rigidbody>();
        // Locking z keeps the ball on the 3-wide track, since nothing steers it sideways.
        rb.Constraints = RigidbodyConstraints.FreezePositionZ;
        ball.AddComponent<DemoBall>();

        var label = new GameObject("Label");
        label.Transform.Position = new Vector3(27, 2.2f, 0);
        var t = label.AddComponent<TextLabel3D>();
        t.Text = "Click the orange block!";
        t.Size = 0.45f;
        t.Color = Color.Hex(0xFFE7B3);

        var camObj = new GameObject("Main Camera");
        var cam = camObj.AddComponent<Camera>();
        cam.BackgroundColor = Sky;
        cam.FieldOfView = 50f;
        camObj.Transform.Position = new Vector3(5, 3.5f, -14);
        camObj.Transform.Rotation = MathX.Euler(8, 0, 0);
        // The camera starts at x = 5, which is the ball's 1 plus the offset's 4, so the view does
        // not sweep in.
        camObj.AddComponent<DemoCamera>().target = ball.Transform;

        var canvasObj = new GameObject("Canvas");
        canvasObj.AddComponent<Canvas>();
        var title = new GameObject("Title", canvasObj.Transform);
        var tt = title.AddComponent<UiText>();
        tt.Text = "Brivolt — engine demo";
        tt.Anchor = new Vector2(0.5f, 1); tt.Pivot = new Vector2(0.5f, 1);
        tt.Position = new Vector2(0, -20); tt.Size = new Vector2(800, 50); tt.FontSize = 40;
        var btnObj = new GameObject("RestartButton", canvasObj.Transform);
        var btn = btnObj.AddComponent<UiButton>();
        btn.Anchor = new Vector2(1, 1); btn.Pivot = new Vector2(1, 1);
        btn.Position = new Vector2(-24, -24); btn.Size = new Vector2(180, 64);
        btn.Color = Color.Hex(0x2E7D5B); btn.CornerRadius = 14;
        btn.Label = "Restart";
        btn.OnClick = () => Scenes.Load(SceneNames.Demo);
    }
}

/// <summary>Rolls forward at a fixed speed and flips gravity at a switch.</summary>
public sealed class DemoBall : Behaviour
{
    public float speed = 5.5f;
    public int gravityFlips;
    Rigidbody _rb = null!;

    public override void Awake() => _rb = GetComponent<Rigidbody>()!;

    /// <summary>
    /// Rewriting x on each physics step cancels any slowing by friction or bumps, while y stays
    /// with gravity.
    /// </summary>
    public override void FixedUpdate()
    {
        var v = _rb.Velocity;
        _rb.Velocity = new Vector3(speed, v.Y, v.Z);
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Gravity")) return;
        gravityFlips++;
        // The sign of the current pull picks the other one: -9.81 becomes +20, and the next switch
        // gives -9.81 again.
        Physics.Gravity = Physics.Gravity.Y < 0 ? new Vector3(0, 20, 0) : new Vector3(0, -9.81f, 0);
    }
}

/// <summary>A block that rises to y = 1 at 5 units/s once tapped.</summary>
public sealed class DemoRiser : Behaviour
{
    public bool move;

    public override void OnTap() => move = true;

    public override void FixedUpdate()
    {
        if (!move) return;
        // The flag stays set, so this repeats after arrival with nothing left to move. The climb
        // from -1 to 1 takes 0.4 s.
        Slide.Toward(Transform, new Vector3(Transform.Position.X, 1f, 0), 5f);
    }
}

/// <summary>Keeps the ball in view from the side.</summary>
public sealed class DemoCamera : Behaviour
{
    public Transform? target;
    public Vector3 offset = new(4, 3.5f, -14);

    public override void LateUpdate()
    {
        if (target == null || !target.GameObject.IsAlive()) return;
        // The camera takes half of the ball's height: at y = 5 it aims for 3.5 + 2.5 = 6.
        var want = new Vector3(target.Position.X + offset.X, offset.Y + MathX.Clamp(target.Position.Y, -2, 6) * 0.5f, offset.Z);
        // At 60 frames a second this closes a tenth of the gap per frame. The clamp stops a frame
        // longer than 1/6 s from overshooting.
        Transform.Position = Vector3.Lerp(Transform.Position, want, MathX.Clamp01(6f * Time.DeltaTime));
    }
}
