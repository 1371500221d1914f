using System.Collections;
using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Balls;

namespace Brivolt.Game.Track;

/// <summary>
/// The camera rig: waits for its opening animation, then follows the ball along the track only. A window
/// narrower than 16:9 keeps the 16:9 view's width and sees more above and below, so what lies ahead stays on screen.
/// </summary>
public class CameraFollow : Behaviour
{
    public const float OpeningSeconds = 2.8f;
    public const float FieldOfView = 70f;
    /// <summary>The Eyeball skin's wider view, taken once the opening is over.</summary>
    public const float EyeballFieldOfView = 80f;
    /// <summary>How far ahead of the ball the rig stays along the track.</summary>
    public const float Lead = 2f;
    /// <summary>The shape whose width every window sees at least.</summary>
    public const float KeptAspect = 16f / 9f;

    public GameObject? player;
    public bool moveCam;

    // The vertical view at 16:9; the camera gets it widened for the window's shape.
    float _fieldOfView = FieldOfView;
    Camera? _cam;

    /// <summary>The vertical field of view that shows, at <paramref name="aspect"/>, at least the width <paramref name="atKeptAspect"/> shows at 16:9.</summary>
    public static float FieldOfViewFor(float atKeptAspect, float aspect)
    {
        // A hair under 16:9 from pixel rounding counts as 16:9.
        if (!(aspect > 0f) || aspect >= KeptAspect - 1e-3f) return atKeptAspect;
        float tan = MathF.Tan(atKeptAspect * 0.5f * MathX.Deg2Rad) * KeptAspect / aspect;
        return 2f * MathF.Atan(tan) * MathX.Rad2Deg;
    }

    void Frame()
    {
        if (_cam != null && Screen.Height > 0) _cam.FieldOfView = FieldOfViewFor(_fieldOfView, Screen.Width / Screen.Height);
    }

    // The view is fitted when the rig is made and after each frame, never between a frame's input and its
    // behaviours, so a click lands through the same view it was aimed with.
    public override void Awake()
    {
        _cam = GameObject.GetComponentInChildren<Camera>();
        Frame();
    }

    public override void Start()
    {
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
        _fieldOfView = EyeballFieldOfView;
        Frame();
    }

    public override void LateUpdate()
    {
        Frame();
        if (!moveCam || !player.IsAlive()) return;
        var p = Transform.Position;
        Transform.Position = new Vector3(player!.Transform.Position.X + Lead, p.Y, p.Z);
    }
}
