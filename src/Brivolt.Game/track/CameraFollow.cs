using System.Collections;
using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Balls;

namespace Brivolt.Game.Track;

/// <summary>The camera rig: waits for its opening animation, then follows the ball along the track only.</summary>
public class CameraFollow : Behaviour
{
    public const float OpeningSeconds = 2.8f;
    public const float FieldOfView = 70f;
    /// <summary>The Eyeball skin's wider view, taken once the opening is over.</summary>
    public const float EyeballFieldOfView = 80f;
    /// <summary>How far ahead of the ball the rig stays along the track.</summary>
    public const float Lead = 2f;

    public GameObject? player;
    public bool moveCam;

    public override void Start()
    {
        var cam = GameObject.GetComponentInChildren<Camera>();
        if (cam != null) cam.FieldOfView = FieldOfView;
        StartCoroutine(Scenes.ActiveName == SceneNames.LevelDesign ? AnimDoneLevelDesign() : AnimDone());
    }

    IEnumerator AnimDone()
    {
        yield return new WaitForSeconds(OpeningSeconds);
        EndOpening();
        ApplySkinPower();
    }

    IEnumerator AnimDoneLevelDesign()
    {
        yield return new WaitForSeconds(OpeningSeconds);
        EndOpening();
    }

    void EndOpening()
    {
        var opening = GetComponent<RigOpening>();
        if (opening != null) opening.Enabled = false;
        moveCam = true;
    }

    // Skin power: the Eyeball sees more of the track once the opening has framed the level.
    void ApplySkinPower()
    {
        if (!SkinCatalogue.Has(BallRules.WornSkin, SkinPower.WideView)) return;
        var cam = GameObject.GetComponentInChildren<Camera>();
        if (cam != null) cam.FieldOfView = EyeballFieldOfView;
    }

    public override void LateUpdate()
    {
        if (!moveCam || !player.IsAlive()) return;
        var p = Transform.Position;
        Transform.Position = new Vector3(player!.Transform.Position.X + Lead, p.Y, p.Z);
    }
}
