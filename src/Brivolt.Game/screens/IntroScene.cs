/*
 * Builds the title card in code and keeps its ball rolling. Build sets the runtime's fog, makes
 * sure a music player exists, then creates the camera, track, scenery, ball and captions, and last
 * the Intro object. IntroBall then moves the ball along x on each update, sends it back to the
 * start past the far end, and turns it to match the distance. EnsureMusic also works on its own
 * and hands back a living player instead of making a second. Heights and sizes are plain numbers
 * that depend on one another, so moving the track means moving the ball too.
 */
using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Audio;
using Brivolt.Game.Campaign;
using Brivolt.Game.Menus;
using Brivolt.Game.Track;

namespace Brivolt.Game.Screens;

/// <summary>The opening title card: the name, a ball rolling along a glowing track, a typed subtitle; then the menu.</summary>
public static class IntroScene
{
    public const string Name = SceneNames.Intro;
    public const string Subtitle = "Click the track. Keep the ball rolling.";

    static readonly Color Night = Color.Hex(0x141B33);
    static readonly Color TrackTop = Color.Hex(0x2B3A63);
    static readonly Color Glow = Color.Hex(0x4FE3D0);
    static readonly Color Accent = Color.Hex(0xFF8A3D);

    public static void Build(Scene scene)
    {
        var rt = Runtime.Current;
        rt.Render.Fog = true;
        // The fog takes the same colour as the camera background, so distant shapes melt into the
        // sky instead of showing as tinted outlines. These settings belong to the runtime, not to
        // an object here, so another scene has to set its own.
        rt.Render.FogColor = Night;
        rt.Render.FogStart = 12f;
        rt.Render.FogEnd = 45f;

        GameInfo.Ensure();
        EnsureMusic();

        var camObj = new GameObject("Main Camera");
        var cam = camObj.AddComponent<Camera>();
        cam.BackgroundColor = Night;
        cam.FieldOfView = 50f;
        camObj.Transform.Position = new Vector3(0, 1.2f, -11);
        camObj.Transform.Rotation = MathX.Euler(6, 0, 0);

        // The track: a long slab with glowing seams every few units, as the platforms of play.
        var track = new GameObject("Track");
        // A slab 1 unit high centred at y -2.5 has its top at -2. The ball, with radius 0.5,
        // therefore rests on it at y -1.5.
        track.Transform.Position = new Vector3(0, -2.5f, 0);
        var tr = track.AddComponent<MeshRenderer>();
        tr.Color = TrackTop;
        tr.MeshScale = new Vector3(60, 1, 3);
        for (int i = -7; i <= 7; i++)
        {
            var seam = new GameObject("Seam", track.Transform);
            // The seams run from x -28 to 28, inside the slab's ends at -30 and 30. At 0.51 up and
            // 0.02 thick, a seam starts level with the slab's top and stands just proud of it,
            // which keeps the two surfaces from flickering.
            seam.Transform.LocalPosition = new Vector3(i * 4f, 0.51f, 0);
            var sr = seam.AddComponent<MeshRenderer>();
            sr.Color = Glow.WithAlpha(0.8f);
            sr.Emissive = true;
            sr.CastShadows = false;
            sr.MeshScale = new Vector3(0.08f, 0.02f, 3f);
        }

        // Distant shapes that fade into the fog give the card depth.
        for (int i = 0; i < 10; i++)
        {
            var p = new GameObject("Scenery");
            // The remainders vary height and depth without random numbers, so the card looks the
            // same on each run. Depth goes from 16 to 28, which is 27 to 39 units in front of the
            // camera and between the fog's start and end.
            p.Transform.Position = new Vector3(i * 7f - 32, 0.5f + (i % 3) * 1.2f, 16 + (i % 4) * 4);
            var r = p.AddComponent<MeshRenderer>();
            r.Mesh = i % 2 == 0 ? MeshKind.Cone : MeshKind.Cylinder;
            r.Color = Color.Hex(0x2E3F6E);
            r.MeshScale = new Vector3(2.2f, 3 + (i % 3) * 2f, 2.2f);
            r.CastShadows = false;
        }

        var ball = new GameObject("IntroBall");
        ball.Transform.Position = new Vector3(-10, -1.5f, 0);
        var br = ball.AddComponent<MeshRenderer>();
        br.Mesh = MeshKind.Sphere;
        br.Color = Color.Hex(0xF4F4F4);
        var band = new GameObject("Band", ball.Transform);
        band.Transform.LocalRotation = MathX.Euler(0, 0, 90);
        var bandR = band.AddComponent<MeshRenderer>();
        bandR.Mesh = MeshKind.Cylinder;
        bandR.Color = Accent;
        // At 1.02 across, the band is slightly wider than the ball and shows above its surface.
        // Without it, a plain white sphere would not appear to turn.
        bandR.MeshScale = new Vector3(1.02f, 0.18f, 1.02f);
        var trail = new GameObject("Trail", ball.Transform);
        var em = trail.AddComponent<ParticleEmitter>();
        em.Rate = 40f;
        em.Lifetime = 0.6f;
        em.Speed = 0.6f;
        em.Spread = 0.8f;
        em.Direction = -Vector3.UnitX;
        em.StartSize = 0.14f;
        em.StartColor = Glow;
        em.EndColor = Glow.WithAlpha(0);
        ball.AddComponent<IntroBall>();

        var canvasObj = new GameObject("Canvas");
        canvasObj.AddComponent<Canvas>();
        var title = Text(canvasObj, "Title", "Brivolt", new Vector2(0, 150), 150f, Color.White);
        title.Size = new Vector2(1000, 180);
        var line = new GameObject("Underline", canvasObj.Transform);
        var li = line.AddComponent<UiImage>();
        li.Color = Accent;
        li.CornerRadius = 4;
        li.Position = new Vector2(0, 52);
        li.Size = new Vector2(360, 8);
        li.RaycastTarget = false;
        var sub = Text(canvasObj, "Subtitle", Subtitle, new Vector2(0, 0), 36f, Glow);
        sub.Size = new Vector2(1000, 60);
        sub.GameObject.AddComponent<TextTypper>();

        new GameObject("Intro").AddComponent<Intro>();
    }

    /// <summary>Creates the run's music player unless one already plays; it survives every scene change.</summary>
    public static Sounds EnsureMusic()
    {
        // A living player is returned as it is, so building the card again neither restarts the
        // music nor doubles it.
        if (Sounds.Instance.IsAlive()) return Sounds.Instance!;
        var g = new GameObject("Music");
        // Wired while hidden, so the player wakes with both tracks in hand.
        g.SetActive(false);
        var ordinary = g.AddComponent<AudioSource>();
        ordinary.Clip = SoundBank.Music;
        ordinary.Loop = true;
        ordinary.Bus = AudioBus.Music;
        var endless = g.AddComponent<AudioSource>();
        endless.Clip = SoundBank.EndlessMusic;
        endless.Loop = true;
        endless.Bus = AudioBus.Music;
        var s = g.AddComponent<Sounds>();
        s.audio1 = ordinary;
        s.audio2 = endless;
        g.SetActive(true);
        return s;
    }

    static UiText Text(GameObject canvas, string name, string text, Vector2 pos, float size, Color color)
    {
        var g = new GameObject(name, canvas.Transform);
        var t = g.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color;
        t.Position = pos;
        return t;
    }
}

/// <summary>Rolls the title card's ball along the track and round again.</summary>
public sealed class IntroBall : Behaviour
{
    public float speed = 6.5f;
    /// <summary>
    /// Must match the drawn ball, because the turn is distance divided by radius: 0.13 units gives
    /// 0.26 radians. Zero would make that division meaningless.
    /// </summary>
    public float radius = 0.5f;
    public float fromX = -10f;
    public float toX = 10f;

    public override void Update()
    {
        float dx = speed * Time.DeltaTime;
        var p = Transform.Position;
        // Going past toX puts the ball exactly at fromX and drops the overshoot. With these values
        // a lap of 20 units takes about 3 seconds.
        p.X = p.X + dx > toX ? fromX : p.X + dx;
        Transform.Position = p;
        // Rolling without slipping toward +x turns the ball about -z.
        Transform.Rotation = Quaternion.CreateFromAxisAngle(-Vector3.UnitZ, dx / radius) * Transform.Rotation;
    }
}
