using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Audio;
using Brivolt.Game.Levels;
using Brivolt.Game.Services;

namespace Brivolt.Game.Track.Pieces;

/// <summary>
/// Builders of the track's platforms, walls and spikes, ready to sit in a scene or serve as templates.
/// Convention: a platform is a box 1 unit tall, <see cref="Depth"/> units across the track, centred on
/// its position, so its top surface lies at position y + 0.5 and it spans x ± length / 2.
/// Each tap ground carries its behaviour (fields wired), a hint arrow child named "Arrow" and its own
/// block-move sound; moving ones have a kinematic body so they carry the ball.
/// </summary>
public static class TrackPieces
{
    /// <summary>Width of every piece across the track (z).</summary>
    public const float Depth = 3f;
    /// <summary>Height of a platform box.</summary>
    public const float Thickness = 1f;

    // One colour per element, so each reads at a glance.
    public static readonly Color GroundColor = Color.Hex(0x46506A);
    public static readonly Color WallColor = Color.Hex(0x2F3A52);
    public static readonly Color UpColor = Color.Hex(0x1FB5A8);
    public static readonly Color DownColor = Color.Hex(0xF2A33A);
    public static readonly Color MinusColor = Color.Hex(0x8E6CE0);
    public static readonly Color AntiGravityUpColor = Color.Hex(0xE8578F);
    public static readonly Color AntiGravityDownColor = Color.Hex(0x5C6BC0);
    public static readonly Color MovingColor = Color.Hex(0x9BD93B);
    public static readonly Color SlideColor = Color.Hex(0x4FB6F0);
    public static readonly Color RotateColor = Color.Hex(0xFF6F61);
    public static readonly Color SpikeSteel = Color.Hex(0xC3CCD6);
    public static readonly Color SpikeRed = Color.Hex(0xD23A3A);
    public static readonly Color BridgeColor = Color.Hex(0xC98B4B);
    public static readonly Color StopGroundColor = Color.Hex(0xFFD54F);
    public static readonly Color StopButtonColor = Color.Hex(0xE53935);
    public static readonly Color LiftColor = Color.Hex(0xDDE3EA);
    public static readonly Color RoofColor = Color.Hex(0x7E8C99);
    public static readonly Color TubeColor = Color.Hex(0x80DEEA).WithAlpha(0.45f);
    public static readonly Color TreadmillColor = Color.Hex(0xFF7043);
    public static readonly Color FanColor = Color.Hex(0xA5D6A7);
    static readonly Color TooLateColor = Color.Hex(0xFFE082);

    /// <summary>Where shared effect templates wait out of sight.</summary>
    static readonly Vector3 ParkingSpot = new(0f, -100f, 0f);

    /// <summary>A plain solid ground of the given height, centred on pos (top at pos.y + height / 2).</summary>
    public static GameObject Ground(Vector3 pos, float length, float height = Thickness, string name = "Ground")
        => Solid(name, pos, new Vector3(length, height, Depth), GroundColor);

    /// <summary>A solid wall block centred on pos, length along the track and height up.</summary>
    public static GameObject Wall(Vector3 pos, float length, float height, string name = "Wall")
        => Solid(name, pos, new Vector3(length, height, Depth), WallColor);

    /// <summary>A row of spikes standing on the surface point pos (hanging from it when flipped); a trigger tagged "Spikes".</summary>
    public static GameObject Spikes(Vector3 pos, float length, bool flip = false, string name = "Spikes")
    {
        const float height = 0.6f;
        var g = new GameObject(name) { Tag = "Spikes" };
        g.Transform.Position = pos;
        float up = flip ? -1f : 1f;
        var trigger = g.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(length, height, Depth);
        trigger.Center = new Vector3(0, up * height / 2, 0);

        var plate = new GameObject("Plate", g.Transform);
        plate.Transform.LocalPosition = new Vector3(0, up * 0.04f, 0);
        var pr = plate.AddComponent<MeshRenderer>();
        pr.Color = SpikeRed;
        pr.MeshScale = new Vector3(length, 0.08f, Depth * 0.9f);

        int across = Math.Max(1, (int)MathF.Round(length / 0.5f));
        float step = length / across;
        for (int i = 0; i < across; i++)
            for (int row = -1; row <= 1; row++)
            {
                var cone = new GameObject("Spike", g.Transform);
                cone.Transform.LocalPosition = new Vector3(-length / 2 + step * (i + 0.5f), up * height / 2, row * Depth / 3.2f);
                if (flip) cone.Transform.LocalRotation = MathX.Euler(180, 0, 0);
                var cr = cone.AddComponent<MeshRenderer>();
                cr.Mesh = MeshKind.Cone;
                cr.Color = (i + row) % 2 == 0 ? SpikeSteel : Color.Lerp(SpikeSteel, SpikeRed, 0.35f);
                cr.MeshScale = new Vector3(step * 0.8f, height, step * 0.8f);
            }
        return g;
    }

    /// <summary>Rises to height 1 when tapped.</summary>
    public static GameObject GroundUp(Vector3 pos, float length, string name = "GroundUp")
        => Wire<GroundUp>(Platform(name, pos, length, UpColor, moving: true), Vector3.UnitY, above: true);

    /// <summary>Sinks to height -1 when tapped.</summary>
    public static GameObject GroundDown(Vector3 pos, float length, string name = "GroundDown")
        => Wire<GroundDown>(Platform(name, pos, length, DownColor, moving: true), -Vector3.UnitY, above: true);

    /// <summary>Slides to track level (height 0) when tapped.</summary>
    public static GameObject MinusGrounds(Vector3 pos, float length, string name = "MinusGrounds")
        => Wire<MinusGrounds>(Platform(name, pos, length, MinusColor, moving: true), Toward(pos.Y, 0f), above: true);

    /// <summary>A ceiling platform for flipped gravity; slides to height 3 when tapped. The arrow hangs below it.</summary>
    public static GameObject AntiGravityUpGround(Vector3 pos, float length, string name = "AntiGravityUpGround")
        => Wire<AntiGravityUpGround>(Platform(name, pos, length, AntiGravityUpColor, moving: true), Toward(pos.Y, 3f), above: false);

    /// <summary>A ceiling platform for flipped gravity; slides to height 2 when tapped. The arrow hangs below it.</summary>
    public static GameObject AntiGravityDown(Vector3 pos, float length, string name = "AntiGravityDown")
        => Wire<AntiGravityDown>(Platform(name, pos, length, AntiGravityDownColor, moving: true), Toward(pos.Y, 2f), above: false);

    /// <summary>
    /// Slides to track level by itself when the ball enters its trigger, which covers the platform's run
    /// plus runUp units before it, from y -0.5 to 2.5 whatever the start height.
    /// </summary>
    public static GameObject MovingGround(Vector3 pos, float length, float runUp = 2f, string name = "MovingGround")
    {
        var g = Platform(name, pos, length, MovingColor, moving: true);
        var trigger = g.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(length + runUp, 3f, Depth);
        trigger.Center = new Vector3(-runUp / 2, 1f - pos.Y, 0);
        var b = g.AddComponent<MovingGround>();
        b.arrow = Arrow(g, Toward(pos.Y, 0f), above: true, Tint(MovingColor));
        return g;
    }

    /// <summary>Slides 10 units forward when tapped; each further tap pauses or resumes it.</summary>
    public static GameObject GroundMove(Vector3 pos, float length, string name = "GroundMove")
    {
        var g = Platform(name, pos, length, SlideColor, moving: true);
        g.AddComponent<GroundMove>();
        // Not wired to the behaviour: a forward slider keeps its arrow as a plain marking.
        Arrow(g, Vector3.UnitX, above: true, Tint(SlideColor));
        return g;
    }

    /// <summary>Lies turned by yaw degrees about the vertical (across the track at 90) and turns back along it when tapped.</summary>
    public static GameObject GroundRotate(Vector3 pos, float length, float yaw = 90f, string name = "GroundRotate")
    {
        var g = Platform(name, pos, length, RotateColor, moving: true);
        g.Transform.Rotation = MathX.Euler(0, yaw, 0);
        var b = g.AddComponent<GroundRotate>();
        b.blockMove = Sound(g);
        b.arrow = TurnArrow(g, Tint(RotateColor));
        return g;
    }

    /// <summary>The scene's shared block sound, which grounds without their own look up by this name.</summary>
    public static GameObject BlockMoveSound()
    {
        var g = new GameObject("BlockMoveSound");
        g.AddComponent<AudioSource>().Clip = SoundBank.BlockMove;
        return g;
    }

    // ---- bridges, stops and lifts ----

    /// <summary>Bridge over x ± length / 2, deck top at pos.y + 0.5, in parts of about partLength: up = waits behind the track, a tap builds it (with a "CompleteBridge" zone 4 before it); down = in place, a tap removes it.</summary>
    public static GameObject Bridge(Vector3 pos, float length, bool up, bool down = false, float partLength = 1.6f, string name = "Bridge")
    {
        BridgeSound();
        var g = new GameObject(name);
        g.Transform.Position = pos;
        // The ball's "on the bridge" zone, also the tap target: it stands in front of the parts so taps reach it.
        var zone = g.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Size = new Vector3(length + 0.6f, 3.5f, Depth + 1.2f);
        zone.Center = new Vector3(-0.3f, 0.75f, 0f);
        var bridge = g.AddComponent<BridgeFalling>();
        bridge.up = up;
        bridge.down = down;
        bridge.tooLateText = TooLateLabel(g, new Vector3(0f, 2.8f, -1.6f), startsEmpty: true);

        int count = Math.Max(1, (int)MathF.Round(length / MathF.Max(partLength, 0.1f)));
        float pl = length / count;
        string partTag = up ? "BridgesUp" : "BridgesDown";
        for (int i = 0; i < count; i++)
        {
            var part = new GameObject($"{name}Part{i}", g.Transform) { Tag = partTag };
            // Waiting parts stand behind the track in a slant, so the near end arrives first.
            part.Transform.LocalPosition = new Vector3(-length / 2 + pl * (i + 0.5f), 0f, up ? 5f + 0.6f * i : 0f);
            part.AddComponent<BoxCollider>().Size = new Vector3(pl, Thickness, Depth);
            // At the far end: the ball has rolled on to the next part before this one drops.
            var touch = part.AddComponent<BoxCollider>();
            touch.IsTrigger = true;
            touch.Size = new Vector3(0.3f, 2f, Depth);
            touch.Center = new Vector3(pl / 2 - 0.15f, 1.5f, 0f);
            var rb = part.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            rb.UseGravity = false;
            var r = part.AddComponent<MeshRenderer>();
            r.Color = i % 2 == 0 ? BridgeColor : Color.Lerp(BridgeColor, Color.Black, 0.18f);
            r.MeshScale = new Vector3(pl * 0.94f, Thickness, Depth);
            for (int side = -1; side <= 1; side += 2)
            {
                var rail = new GameObject("Rail", part.Transform);
                rail.Transform.LocalPosition = new Vector3(0f, Thickness / 2 + 0.05f, side * (Depth / 2 - 0.12f));
                var rr = rail.AddComponent<MeshRenderer>();
                rr.Color = Color.Lerp(BridgeColor, Color.Black, 0.4f);
                rr.MeshScale = new Vector3(pl, 0.1f, 0.18f);
            }
            var crumble = part.AddComponent<AudioSource>();
            crumble.Clip = SoundBank.BridgeCrumble;
            part.AddComponent<BridgeFall>();
        }
        if (up)
        {
            var complete = new GameObject("CompleteBridge", g.Transform) { Tag = "CompleteBridge" };
            complete.Transform.LocalPosition = new Vector3(-length / 2 - 4f, 1.25f, 0f);
            var c = complete.AddComponent<BoxCollider>();
            c.IsTrigger = true;
            c.Size = new Vector3(0.5f, 3.5f, Depth);
        }
        return g;
    }

    /// <summary>The scene's shared bridge sound (tag "BridgeSound"); made once, later calls return it.</summary>
    public static GameObject BridgeSound() => Shared("BridgeSound", "BridgeSound", () =>
    {
        var g = new GameObject("BridgeSound") { Tag = "BridgeSound" };
        var a = g.AddComponent<AudioSource>();
        a.Clip = SoundBank.BridgeBuild;
        // A bridge's parts knock in a quick run of four or five: together they land at an event's loudness.
        a.Volume = 0.7f;
        return g;
    });

    /// <summary>Stop ground centred on pos (top at y + 0.5, x ± length / 2; start it high, e.g. y 3): sinks once the ball enters its zone, which reaches runUp before it.</summary>
    public static GameObject StopGround(Vector3 pos, float length, float runUp = 6f, string name = "StopGround")
    {
        var g = Platform(name, pos, length, StopGroundColor, moving: true);
        var rb = g.GetComponent<Rigidbody>()!;
        // Once the ball has started it, code moves it alone: no gravity, and the ball neither tips nor shoves it.
        rb.Mass = 50f;
        rb.LinearDamping = 5f;
        rb.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ;
        var zone = g.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Size = new Vector3(length + runUp, 3f, Depth);
        zone.Center = new Vector3(-runUp / 2, 1f - pos.Y, 0f);
        var b = g.AddComponent<StopGround>();
        b.arrow = Arrow(g, -Vector3.UnitY, above: true, Tint(StopGroundColor));
        return g;
    }

    /// <summary>A round red button standing at pos (its centre), facing the viewer: holding it stops the campaign ball.</summary>
    public static GameObject StopButton(Vector3 pos, string name = "StopButton")
    {
        var g = new GameObject(name);
        g.Transform.Position = pos;
        // A trigger: it takes taps but never stops a ball flying through it.
        var c = g.AddComponent<BoxCollider>();
        c.IsTrigger = true;
        c.Size = new Vector3(1.7f, 1.7f, 0.8f);
        g.AddComponent<StopPlayer>();
        var click = g.AddComponent<AudioSource>();
        click.Clip = SoundBank.StopClick;
        g.AddComponent<TapSound>();

        var rim = new GameObject("Rim", g.Transform);
        rim.Transform.LocalPosition = new Vector3(0f, 0f, 0.1f);
        rim.Transform.LocalRotation = MathX.Euler(90f, 0f, 0f);
        var rr = rim.AddComponent<MeshRenderer>();
        rr.Mesh = MeshKind.Cylinder;
        rr.Color = Color.Hex(0xF2F2F2);
        rr.MeshScale = new Vector3(1.7f, 0.3f, 1.7f);
        var cap = new GameObject("Cap", g.Transform);
        cap.Transform.LocalPosition = new Vector3(0f, 0f, -0.15f);
        cap.Transform.LocalRotation = MathX.Euler(90f, 0f, 0f);
        var cr = cap.AddComponent<MeshRenderer>();
        cr.Mesh = MeshKind.Cylinder;
        cr.Color = StopButtonColor;
        cr.Emissive = true;
        cr.MeshScale = new Vector3(1.35f, 0.35f, 1.35f);
        var label = new GameObject("StopLabel", g.Transform);
        label.Transform.LocalPosition = new Vector3(0f, 0f, -0.45f);
        var t = label.AddComponent<TextLabel3D>();
        t.Text = "STOP";
        t.Size = 0.32f;
        t.Color = Color.White;
        return g;
    }

    /// <summary>The lift's own scale, chosen so the ball's seated scale shows it at 0.7.</summary>
    public static readonly Vector3 SwipeGroundScale = new(0.7f / 0.18f, 0.7f / 1.48f, 0.7f / 0.5f);

    /// <summary>Lift centred on pos (top at y + 0.5, x ± length / 2) riding rideLength forward to its separate name + "Target"; ball = the campaign ball (else found by its tag).</summary>
    public static GameObject SwipeGround(Vector3 pos, float length, float rideLength, GameObject? ball = null, string name = "SwipeGround")
    {
        // The ball seated at (0.18, 1.48, 0.5) must look its normal 0.7 on the lift.
        var scale = SwipeGroundScale;
        Vector3 Local(Vector3 world) => world / scale;
        var g = new GameObject(name);
        g.Transform.Position = pos;
        g.Transform.LocalScale = scale;
        var body = g.AddComponent<BoxCollider>();
        body.Size = Local(new Vector3(length, Thickness, Depth));
        var rb = g.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        var r = g.AddComponent<MeshRenderer>();
        r.Color = LiftColor;
        r.MeshScale = Local(new Vector3(length, Thickness, Depth));
        var zone = g.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Size = Local(new Vector3(length, 2f, Depth));
        zone.Center = Local(new Vector3(0f, 1.5f, 0f));

        // Children in world units: they undo the lift's scale.
        var unscale = new Vector3(1f / scale.X, 1f / scale.Y, 1f / scale.Z);
        for (int side = -1; side <= 1; side += 2)
        {
            var rail = new GameObject("Rail", g.Transform);
            rail.Transform.LocalPosition = Local(new Vector3(0f, Thickness / 2, side * (Depth / 2 - 0.05f)));
            rail.Transform.LocalScale = unscale;
            var rr = rail.AddComponent<MeshRenderer>();
            rr.Color = Color.Hex(0x4DD0E1);
            rr.Emissive = true;
            rr.CastShadows = false;
            rr.MeshScale = new Vector3(length, 0.08f, 0.1f);
        }
        var seat = new GameObject("BackSeat", g.Transform);
        seat.Transform.LocalPosition = Local(new Vector3(-length / 2 + 0.12f, Thickness / 2 + 0.6f, 0f));
        seat.Transform.LocalScale = unscale;
        var sr = seat.AddComponent<MeshRenderer>();
        sr.Color = Color.Hex(0x4DD0E1);
        sr.Emissive = true;
        sr.MeshScale = new Vector3(0.2f, 1.2f, Depth * 0.9f);
        // Up and down marks on the seat: the ride can be steered.
        for (int dir = -1; dir <= 1; dir += 2)
        {
            var mark = new GameObject(dir > 0 ? "UpMark" : "DownMark", seat.Transform);
            // Above the seat and below the lift, clear of both.
            mark.Transform.LocalPosition = new Vector3(0f, dir > 0 ? 1.05f : -(Thickness + 0.6f + 0.45f), -0.4f);
            if (dir < 0) mark.Transform.LocalRotation = MathX.Euler(180f, 0f, 0f);
            var mr = mark.AddComponent<MeshRenderer>();
            mr.Mesh = MeshKind.Cone;
            mr.Color = Tint(Color.Hex(0x4DD0E1));
            mr.Emissive = true;
            mr.CastShadows = false;
            mr.MeshScale = new Vector3(0.5f, 0.45f, 0.5f);
        }
        seat.SetActive(false);

        var target = new GameObject(name + "Target");
        target.Transform.Position = new Vector3(pos.X + rideLength, pos.Y, 0f);
        var lift = g.AddComponent<SwipeGround>();
        lift.playerObject = ball;
        lift.backSeat = seat;
        lift.target = target.Transform;
        return g;
    }

    // ---- hazards and ball modifiers ----

    /// <summary>Roof of kind (its tag) over x ± length / 2, its 0.6 slab centred at pos + (0, startY, 0), moving to pos.y - 4 or pos.y; swapAtY adds a spike-swap zone at that height in the piece.</summary>
    public static GameObject SpikedRoof(Vector3 pos, float length, string kind, float startY = 0f, float? swapAtY = null, string name = "Roof")
    {
        bool spiked = kind is "RoofSpikeDown" or "RoofSpikeUp" or "RoofSpikeBoth";
        bool goesDown = kind is "RoofSpikeDown" or "RoofDontUp" or "RoofSpikeBoth";
        float end = goesDown ? RoofWithSpikes.LoweredHeight : RoofWithSpikes.RaisedHeight;
        var g = new GameObject(name) { Tag = kind };
        g.Transform.Position = pos;

        const float slab = 0.6f;
        var roof = new GameObject("Roof", g.Transform);
        roof.Transform.LocalPosition = new Vector3(0f, startY, 0f);
        roof.AddComponent<BoxCollider>().Size = new Vector3(length, slab, Depth);
        var rb = roof.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        var rr = roof.AddComponent<MeshRenderer>();
        rr.Color = RoofColor;
        rr.MeshScale = new Vector3(length, slab, Depth);
        GameObject? upSpikes = null;
        if (spiked)
        {
            var down = Spikes(roof.Transform.Position - new Vector3(0f, slab / 2, 0f), length, flip: true, name: RoofDestroySpikes.DownSpikesName);
            down.Transform.SetParent(roof.Transform);
            // A little past the slab's ends: a ball meeting a lowered roof dies on its teeth instead of stalling at its side.
            var teeth = down.GetComponent<BoxCollider>()!;
            teeth.Size += new Vector3(0.6f, 0f, 0f);
            upSpikes = Spikes(roof.Transform.Position + new Vector3(0f, slab / 2, 0f), length, flip: false, name: "UpSpikes");
            upSpikes.Transform.SetParent(roof.Transform);
            upSpikes.SetActive(false);
        }

        // The tap target covers the slab's whole travel, in front of it, so the roof can be tapped wherever it is.
        float low = MathF.Min(startY, end) - 1.3f, high = MathF.Max(startY, end) + 2.4f;
        var tap = g.AddComponent<BoxCollider>();
        tap.IsTrigger = true;
        tap.Size = new Vector3(length, high - low, Depth + 1.2f);
        tap.Center = new Vector3(0f, (low + high) / 2, 0f);
        var b = g.AddComponent<RoofWithSpikes>();
        b.roof = roof;
        var tint = Tint(spiked ? SpikeRed : RoofColor);
        b.downArrow = Arrow(roof, goesDown ? -Vector3.UnitY : Vector3.UnitY, above: true, tint);
        if (kind == "RoofSpikeBoth")
        {
            b.downArrow.Transform.LocalPosition += new Vector3(-0.6f, 0f, 0f);
            b.upArrow = Arrow(roof, Vector3.UnitY, above: true, tint);
            b.upArrow.Transform.LocalPosition += new Vector3(0.6f, 0f, 0f);
        }

        if (swapAtY is float swap && upSpikes != null)
        {
            var zone = new GameObject("SpikeSwap", g.Transform);
            zone.Transform.LocalPosition = new Vector3(0f, swap, 0f);
            var z = zone.AddComponent<BoxCollider>();
            z.IsTrigger = true;
            z.Size = new Vector3(length, 0.2f, Depth);
            zone.AddComponent<RoofDestroySpikes>().upSpikes = upSpikes;
        }
        return g;
    }

    /// <summary>Tube on a floor box centred on pos (top at y + 0.5, x ± length / 2), bore 0.6 high with a spiked mouth; "Shrink" zone 2.5 before, "UnShrink" 0.8 after; shrinkParticle = the scene's (else made).</summary>
    public static GameObject Tube(Vector3 pos, float length, GameObject? shrinkParticle = null, string name = "Tube")
    {
        ShrinkSound();
        const float bore = 0.6f, shell = 0.18f;
        float top = Thickness / 2;
        var g = Solid(name, pos, new Vector3(length, Thickness, Depth), GroundColor);
        g.Tag = "Tube";

        var arch = new GameObject("Arch", g.Transform);
        arch.Transform.LocalPosition = new Vector3(0f, top, 0f);
        var ar = arch.AddComponent<MeshRenderer>();
        ar.Mesh = MeshKind.Custom;
        ar.CustomMesh = ArchMesh(length, bore, bore + shell, 24);
        ar.Color = TubeColor;
        ar.CastShadows = false;
        var ceiling = new GameObject("TubeCeiling", g.Transform);
        ceiling.Transform.LocalPosition = new Vector3(0f, top + bore + shell / 2, 0f);
        // Only as wide as the arch, so the tap zone in front of it takes the taps.
        ceiling.AddComponent<BoxCollider>().Size = new Vector3(length, shell, 2 * (bore + shell));

        var mouth = new GameObject("TubeMouth", g.Transform) { Tag = "Spikes" };
        mouth.Transform.LocalPosition = new Vector3(-length / 2 - 0.12f, top + 0.5f + 0.2f, 0f);
        var m = mouth.AddComponent<BoxCollider>();
        m.IsTrigger = true;
        m.Size = new Vector3(0.25f, 0.4f, Depth);
        // Teeth round the mouth's rim, pointing at the ball.
        for (int i = 0; i <= 8; i++)
        {
            float a = MathF.PI * i / 8f;
            float rad = bore + shell / 2;
            var tooth = new GameObject("Tooth", mouth.Transform);
            tooth.Transform.Position = g.Transform.Position + new Vector3(-length / 2 - 0.12f, top + MathF.Sin(a) * rad, MathF.Cos(a) * rad);
            tooth.Transform.Rotation = FromUp(-Vector3.UnitX);
            var tr = tooth.AddComponent<MeshRenderer>();
            tr.Mesh = MeshKind.Cone;
            tr.Color = i % 2 == 0 ? SpikeRed : SpikeSteel;
            tr.MeshScale = new Vector3(0.16f, 0.3f, 0.16f);
        }

        Zone(g, "Shrink", new Vector3(-length / 2 - 2.5f, 1.5f, 0f), new Vector3(0.4f, 3f, Depth));
        Zone(g, "UnShrink", new Vector3(length / 2 + 0.8f, 1.5f, 0f), new Vector3(0.4f, 3f, Depth));

        // The tap target: a zone over the whole tube, floor and arch, in front of both, so a tap anywhere on it
        // counts; hidden with its mark for self-shrinking balls.
        var button = new GameObject("ShrinkButton", g.Transform);
        var bc = button.AddComponent<BoxCollider>();
        bc.IsTrigger = true;
        float outer = bore + shell;
        float bottom = -Thickness / 2, high = top + outer + 0.2f;
        bc.Size = new Vector3(length, high - bottom, Depth + 0.4f);
        bc.Center = new Vector3(0f, (bottom + high) / 2, 0f);
        var shrink = button.AddComponent<ShrinkBall>();
        shrink.shrinkParticle = shrinkParticle ?? ShrinkParticle();
        var glow = Tint(Color.Hex(0xF06292));
        for (int side = -1; side <= 1; side += 2)
        {
            // Two marks pointing at each other above the tube: "squeeze".
            var mark = new GameObject("SqueezeMark", button.Transform);
            mark.Transform.LocalPosition = new Vector3(side * 0.55f, top + outer + 0.7f, 0f);
            mark.Transform.LocalRotation = FromUp(new Vector3(-side, 0f, 0f));
            var mr = mark.AddComponent<MeshRenderer>();
            mr.Mesh = MeshKind.Cone;
            mr.Color = glow;
            mr.Emissive = true;
            mr.CastShadows = false;
            mr.MeshScale = new Vector3(0.55f, 0.5f, 0.55f);
        }
        return g;
    }

    /// <summary>The scene's shrink sound (tag "ShrinkSound"); made once, later calls return the one there is.</summary>
    public static GameObject ShrinkSound() => Shared("ShrinkSound", "ShrinkSound", () =>
    {
        var g = new GameObject("ShrinkSound") { Tag = "ShrinkSound" };
        g.AddComponent<AudioSource>().Clip = SoundBank.Shrink;
        return g;
    });

    /// <summary>The shrink effect template "ShrinkParticle", parked out of sight; made once per scene.</summary>
    public static GameObject ShrinkParticle() => Shared("ShrinkParticle", null,
        () => BurstTemplate("ShrinkParticle", Color.Hex(0x8FE3FF), count: 24, speed: 2.5f, size: 0.12f));

    /// <summary>Treadmill centred on pos (top at y + 0.5, x ± length / 2): switched on by a tap before the ball arrives, it speeds the ball to 10.</summary>
    public static GameObject Treadmill(Vector3 pos, float length, string name = "Treadmill")
    {
        var g = Solid(name, pos, new Vector3(length, Thickness, Depth), TreadmillColor);
        var zone = g.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Size = new Vector3(length, 2f, Depth);
        zone.Center = new Vector3(0f, 1.5f, 0f);
        var t = g.AddComponent<Treadmill>();

        var belt = Belt(g, "Belt", length, Thickness / 2 + 0.03f, Color.Hex(0x3A3F47), emissive: false);
        belt.GetComponent<MeshRenderer>()!.Texture = StripeTexture;

        var running = new GameObject("Running", g.Transform);
        var moving = Belt(running, "MovingBelt", length, Thickness / 2 + 0.07f, Color.Hex(0xFFA270), emissive: true);
        var scroll = moving.AddComponent<UVScroller_C>();
        scroll.scrollSpeed = 1f;
        scroll.MainoffsetX = -BeltSpeed / StripePeriod;
        var sparks = (ParticleEmitter)running.AddComponent(new ParticleEmitter { PlayOnAwake = false });
        sparks.Rate = 14f;
        sparks.Lifetime = 0.5f;
        sparks.Speed = 2.5f;
        sparks.Spread = 0.5f;
        sparks.Direction = new Vector3(1f, 0.8f, 0f);
        sparks.StartSize = 0.1f;
        sparks.StartColor = Color.Hex(0xFFB74D);
        sparks.EndColor = Color.Hex(0xFF7043).WithAlpha(0f);
        running.AddComponent<PlayOnShow>().sound = TreadmillSound().GetComponent<AudioSource>();
        running.SetActive(false);

        t.orangeParticle = running;
        t.tooLateText = TooLateLabel(g, new Vector3(0f, 2.6f, -1.6f), startsEmpty: false).GameObject;
        t.treadmillParticle = TreadmillBoost();
        return g;
    }

    /// <summary>The treadmill's boost effect template "TreadmillBoost", parked out of sight; made once per scene.</summary>
    public static GameObject TreadmillBoost() => Shared("TreadmillBoost", null, () =>
    {
        var g = BurstTemplate("TreadmillBoost", Color.Hex(0xFFB74D), count: 30, speed: 4f, size: 0.16f);
        var e = g.GetComponent<ParticleEmitter>()!;
        e.Direction = new Vector3(1f, 0.6f, 0f);
        e.Spread = 0.6f;
        return g;
    });

    /// <summary>Fan block tagged "Vent" centred on pos (top at y + 0.5, x ± length / 2): switched on by a tap in time, it throws the ball up as it rolls over.</summary>
    public static GameObject Fan(Vector3 pos, float length = 2f, string name = "Fan")
    {
        FanSound();
        FanParticle();
        var g = Solid(name, pos, new Vector3(length, Thickness, Depth), FanColor);
        g.Tag = "Vent";
        var zone = g.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Size = new Vector3(length, 1.5f, Depth + 0.6f);
        zone.Center = new Vector3(0f, Thickness / 2 + 0.75f, 0f);
        var fan = g.AddComponent<Ventilator>();

        float d = MathF.Min(length, Depth) * 0.85f;
        var housing = new GameObject("Housing", g.Transform);
        housing.Transform.LocalPosition = new Vector3(0f, Thickness / 2 + 0.01f, 0f);
        var hr = housing.AddComponent<MeshRenderer>();
        hr.Mesh = MeshKind.Cylinder;
        hr.Color = Color.Hex(0x37474F);
        hr.MeshScale = new Vector3(d, 0.04f, d);
        var blades = new GameObject("Blades", g.Transform);
        blades.Transform.LocalPosition = new Vector3(0f, Thickness / 2 + 0.06f, 0f);
        var spin = blades.AddComponent<Spinner>();
        spin.degreesPerSecond = 900f;
        spin.Enabled = false;
        for (int i = 0; i < 4; i++)
        {
            var blade = new GameObject("Blade", blades.Transform);
            blade.Transform.LocalRotation = MathX.Euler(8f, i * 45f, 0f);
            var br = blade.AddComponent<MeshRenderer>();
            br.Color = Color.Hex(0xECEFF1);
            br.MeshScale = new Vector3(d * 0.92f, 0.03f, 0.2f);
        }
        var hub = new GameObject("Hub", blades.Transform);
        var ur = hub.AddComponent<MeshRenderer>();
        ur.Mesh = MeshKind.Cylinder;
        ur.Color = Color.Hex(0xFFCA28);
        ur.MeshScale = new Vector3(0.3f, 0.08f, 0.3f);
        fan.ventAnim = spin;
        fan.tooLateText = TooLateLabel(g, new Vector3(0f, 2.4f, -1.6f), startsEmpty: false).GameObject;
        return g;
    }

    /// <summary>
    /// The scene's shared treadmill whirr "TreadmillSound"; made once, later calls return it. Belts run for the rest
    /// of the level, so it loops; every running treadmill joins the one loop instead of stacking another.
    /// </summary>
    public static GameObject TreadmillSound() => Shared("TreadmillSound", null, () =>
    {
        var g = new GameObject("TreadmillSound");
        var a = g.AddComponent<AudioSource>();
        a.Clip = SoundBank.TreadmillWhirr;
        a.Loop = true;
        return g;
    });

    /// <summary>The scene's shared fan sound "FanSound"; made once, later calls return it.</summary>
    public static GameObject FanSound() => Shared("FanSound", null, () =>
    {
        var g = new GameObject("FanSound");
        var a = g.AddComponent<AudioSource>();
        a.Clip = SoundBank.FanHum;
        // A fan, once started, spins until the level ends; its hum goes on with it.
        a.Loop = true;
        a.Fade = 0.15f;
        return g;
    });

    /// <summary>The scene's one air stream (tag "FanParticle"), parked until a fan starts and takes it; made once.</summary>
    public static GameObject FanParticle() => Shared("FanParticle", "FanParticle", () =>
    {
        var g = new GameObject("FanParticle") { Tag = "FanParticle" };
        g.Transform.Position = ParkingSpot;
        // Not playing on its own: it is told when a fan starts (set before it is attached).
        var e = (ParticleEmitter)g.AddComponent(new ParticleEmitter { PlayOnAwake = false });
        e.Looping = true;
        e.Rate = 110f;
        e.Lifetime = 0.5f;
        e.Speed = 8f;
        e.Spread = 0.2f;
        e.Direction = Vector3.UnitY;
        e.StartSize = 0.2f;
        e.EndSize = 0.06f;
        e.StartColor = Color.White.WithAlpha(0.85f);
        e.EndColor = Color.Hex(0xB3E5FC).WithAlpha(0f);
        return g;
    });

    // ---- shared parts of these pieces ----

    /// <summary>A scene-wide object made once: found by tag (or by name), else made.</summary>
    static GameObject Shared(string name, string? tag, Func<GameObject> make)
    {
        if (Runtime.CurrentOrNull != null)
        {
            var found = tag != null ? GameObject.FindWithTag(tag) : GameObject.Find(name);
            if (found != null) return found;
        }
        return make();
    }

    /// <summary>A "Too Late !" label above a piece; a bridge's starts empty and gets its text, the others' start hidden.</summary>
    static TextLabel3D TooLateLabel(GameObject piece, Vector3 local, bool startsEmpty)
    {
        var g = new GameObject("TooLateText", piece.Transform);
        g.Transform.LocalPosition = local;
        var t = g.AddComponent<TextLabel3D>();
        t.Text = startsEmpty ? "" : BridgeFalling.TooLateMessage;
        t.Size = 0.42f;
        t.Color = TooLateColor;
        if (!startsEmpty) g.SetActive(false);
        return t;
    }

    static void Zone(GameObject piece, string tag, Vector3 local, Vector3 size)
    {
        var z = new GameObject(tag, piece.Transform) { Tag = tag };
        z.Transform.LocalPosition = local;
        var c = z.AddComponent<BoxCollider>();
        c.IsTrigger = true;
        c.Size = size;
    }

    static GameObject BurstTemplate(string name, Color color, int count, float speed, float size) =>
        LevelScaffold.Burst(name, color, count, speed, size);

    // The belt's stripes: one period every StripePeriod units, running at BeltSpeed while the treadmill runs.
    const float StripePeriod = 0.5f;
    const float BeltSpeed = 3f;

    static GameObject Belt(GameObject parent, string name, float length, float y, Color color, bool emissive)
    {
        var belt = new GameObject(name, parent.Transform);
        belt.Transform.LocalPosition = new Vector3(0f, y, 0f);
        var r = belt.AddComponent<MeshRenderer>();
        r.Color = color;
        r.Emissive = emissive;
        r.CastShadows = false;
        r.MeshScale = new Vector3(length * 0.96f, 0.06f, Depth * 0.8f);
        r.Texture = StripeTexture;
        r.TextureScale = new Vector2(length / StripePeriod, 1f);
        return belt;
    }

    static readonly Lazy<TextureData> _stripes = new(() =>
    {
        const int w = 16, h = 4;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // A bright bar with soft edges, then a dark gap.
                byte v = x < 6 ? (byte)255 : x < 8 || x == 15 ? (byte)150 : (byte)70;
                int i = (y * w + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = v;
                px[i + 3] = 255;
            }
        return new TextureData { Width = w, Height = h, Rgba = px };
    });

    static TextureData StripeTexture => _stripes.Value;

    /// <summary>Half a thick pipe lying along x: the arch of a tube, open at both ends, its axis at the local origin.</summary>
    static MeshData ArchMesh(float length, float inner, float outer, int segments)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var idx = new List<int>();
        float x0 = -length / 2, x1 = length / 2;
        void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 na, Vector3 nb, Vector3 nc, Vector3 nd)
        {
            int s = v.Count;
            v.AddRange([a, b, c, d]);
            n.AddRange([na, nb, nc, nd]);
            idx.AddRange([s, s + 1, s + 2, s, s + 2, s + 3]);
        }
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.PI * i / segments, a1 = MathF.PI * (i + 1) / segments;
            var d0 = new Vector3(0f, MathF.Sin(a0), MathF.Cos(a0));
            var d1 = new Vector3(0f, MathF.Sin(a1), MathF.Cos(a1));
            // Outer skin facing out, inner skin facing the bore.
            Quad(new Vector3(x0, 0, 0) + d0 * outer, new Vector3(x1, 0, 0) + d0 * outer, new Vector3(x1, 0, 0) + d1 * outer, new Vector3(x0, 0, 0) + d1 * outer, d0, d0, d1, d1);
            Quad(new Vector3(x0, 0, 0) + d0 * inner, new Vector3(x0, 0, 0) + d1 * inner, new Vector3(x1, 0, 0) + d1 * inner, new Vector3(x1, 0, 0) + d0 * inner, -d0, -d1, -d1, -d0);
            // The rings at both open ends.
            foreach (var (x, face) in new[] { (x0, -Vector3.UnitX), (x1, Vector3.UnitX) })
                Quad(new Vector3(x, 0, 0) + d0 * inner, new Vector3(x, 0, 0) + d0 * outer, new Vector3(x, 0, 0) + d1 * outer, new Vector3(x, 0, 0) + d1 * inner, face, face, face, face);
        }
        return new MeshData { Vertices = v.ToArray(), Normals = n.ToArray(), Indices = idx.ToArray() };
    }

    // ---- parts ----

    static GameObject Solid(string name, Vector3 pos, Vector3 size, Color color)
    {
        var g = new GameObject(name);
        g.Transform.Position = pos;
        g.AddComponent<BoxCollider>().Size = size;
        var r = g.AddComponent<MeshRenderer>();
        r.Color = color;
        r.MeshScale = size;
        return g;
    }

    static GameObject Platform(string name, Vector3 pos, float length, Color color, bool moving)
    {
        var g = Solid(name, pos, new Vector3(length, Thickness, Depth), color);
        if (moving)
        {
            // Moved by code: a kinematic body carries whatever stands on it.
            var rb = g.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            rb.UseGravity = false;
        }
        return g;
    }

    static GameObject Wire<T>(GameObject g, Vector3 dir, bool above) where T : OneShotGround, new()
    {
        var b = g.AddComponent<T>();
        b.blockMove = Sound(g);
        b.arrow = Arrow(g, dir, above, Tint(g.GetComponent<MeshRenderer>()!.Color));
        return g;
    }

    static AudioSource Sound(GameObject g)
    {
        var s = g.AddComponent<AudioSource>();
        s.Clip = SoundBank.BlockMove;
        return s;
    }

    static Vector3 Toward(float from, float to) => to >= from ? Vector3.UnitY : -Vector3.UnitY;

    static Color Tint(Color c) => Color.Lerp(c, Color.White, 0.25f);

    /// <summary>A glowing arrow (cone head on a shaft) floating above or below the platform, pointing along dir.</summary>
    static GameObject Arrow(GameObject platform, Vector3 dir, bool above, Color color)
    {
        var arrow = new GameObject("Arrow", platform.Transform);
        arrow.Transform.LocalPosition = new Vector3(0, (above ? 1 : -1) * (Thickness / 2 + 0.95f), 0);
        // Cones point up (+y) in their own frame.
        arrow.Transform.Rotation = FromUp(Vector3.Normalize(dir));
        var head = new GameObject("Head", arrow.Transform);
        head.Transform.LocalPosition = new Vector3(0, 0.3f, 0);
        var hr = head.AddComponent<MeshRenderer>();
        hr.Mesh = MeshKind.Cone;
        hr.Color = color;
        hr.Emissive = true;
        hr.CastShadows = false;
        hr.MeshScale = new Vector3(0.85f, 0.6f, 0.85f);
        var shaft = new GameObject("Shaft", arrow.Transform);
        shaft.Transform.LocalPosition = new Vector3(0, -0.3f, 0);
        var sr = shaft.AddComponent<MeshRenderer>();
        sr.Mesh = MeshKind.Cylinder;
        sr.Color = color;
        sr.Emissive = true;
        sr.CastShadows = false;
        sr.MeshScale = new Vector3(0.32f, 0.6f, 0.32f);
        return arrow;
    }

    /// <summary>A flat glowing ring with a cone on its rim: "this turns".</summary>
    static GameObject TurnArrow(GameObject platform, Color color)
    {
        var arrow = new GameObject("Arrow", platform.Transform);
        arrow.Transform.LocalPosition = new Vector3(0, Thickness / 2 + 0.5f, 0);
        var ring = arrow.AddComponent<MeshRenderer>();
        ring.Mesh = MeshKind.Cylinder;
        ring.Color = color;
        ring.Emissive = true;
        ring.CastShadows = false;
        ring.MeshScale = new Vector3(1.3f, 0.15f, 1.3f);
        var head = new GameObject("Head", arrow.Transform);
        head.Transform.LocalPosition = new Vector3(0.65f, 0.1f, 0);
        head.Transform.LocalRotation = FromUp(-Vector3.UnitZ);
        var hr = head.AddComponent<MeshRenderer>();
        hr.Mesh = MeshKind.Cone;
        hr.Color = color;
        hr.Emissive = true;
        hr.CastShadows = false;
        hr.MeshScale = new Vector3(0.55f, 0.55f, 0.55f);
        return arrow;
    }

    static Quaternion FromUp(Vector3 dir)
    {
        float dot = Vector3.Dot(Vector3.UnitY, dir);
        if (dot > 0.9999f) return Quaternion.Identity;
        if (dot < -0.9999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }
}
