using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Audio;
using Brivolt.Game.Levels;
using Brivolt.Game.Services;

namespace Brivolt.Game.Track.Pieces;

/// <summary>The lift the player raises or lowers while it carries the ball.</summary>
public static partial class TrackPieces
{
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
            Glow(rail, MeshKind.Box, Color.Hex(0x4DD0E1), new Vector3(length, 0.08f, 0.1f));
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
            Glow(mark, MeshKind.Cone, Tint(Color.Hex(0x4DD0E1)), new Vector3(0.5f, 0.45f, 0.5f));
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
}
