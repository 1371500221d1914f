using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Campaign;
using Brivolt.Game.Levels;
using Brivolt.Game.Track;
using Brivolt.Game.Track.Kinds;

namespace Brivolt.Game.Screens;

/// <summary>
/// A showcase of the bridges, roofs, tubes, fans, treadmills, stop grounds, stop buttons and lifts: a campaign
/// scaffold on a short course that the ball runs by itself, with a director tapping each piece in time. The first
/// stretch (bridge, roof, tube, fan) is seen whole from a still camera; then the camera follows the ball.
/// </summary>
public static class ElementsGalleryScene
{
    public const string Name = SceneNames.ElementsGallery;
    public const int BuildIndex = 202;

    /// <summary>The track surface: platforms are centred at 0, so the moving pieces' heights (-1, 0, 1) line up with it.</summary>
    const float Surface = 0.5f;

    public static void Build(Scene scene)
    {
        var refs = LevelScaffold.Build(scene, new LevelScaffoldOptions
        {
            // A finish never reached, whose counter makes every death free.
            LevelToLoad = 1,
            BallStart = new Vector3(0f, Surface + LevelScaffold.BallRadius, 0f),
            FinishX = 140f,
            FinishSurfaceY = Surface,
            TrackLength = 140f,
            StatisticsPanel = false,
        });
        refs.LevelInfo.levelText = null;
        refs.LevelInfo.countText = null;
        refs.CameraFollow.Enabled = false;
        refs.CameraRig.GetComponent<Camera>()!.FieldOfView = CameraFollow.FieldOfView;
        refs.CameraRig.GetComponent<RigOpening>()!.Enabled = false;
        var rt = Runtime.Current;
        rt.Render.Fog = true;
        rt.Render.FogColor = Color.Hex(0x9EC9E8);
        rt.Render.FogStart = 30f;
        rt.Render.FogEnd = 80f;

        var ball = refs.Ball;
        var course = Course();
        var built = new Dictionary<string, GameObject>();
        var context = new BuildContext(ball, course);
        foreach (var p in course.Pieces)
            if (ElementKinds.Get(p.Kind)!.Build(p, context) is { } g) built[p.Name] = g;

        var director = new GameObject("GalleryDirector").AddComponent<ElementsGalleryDirector>();
        director.ball = ball;
        director.rig = refs.CameraRig.Transform;
        director.bridge = built["Bridge"].GetComponent<BridgeFalling>();
        director.roof = built["Roof"].GetComponent<RoofWithSpikes>();
        director.tube = built["Tube"].GetComponentInChildren<ShrinkBall>();
        director.fan = built["Fan"].GetComponent<Ventilator>();
        director.treadmill = built["Treadmill"].GetComponent<Treadmill>();
        director.stopGround = built["StopGround"].GetComponent<StopGround>();
        director.stopButton = built["StopButton"].GetComponent<StopPlayer>();
    }

    /// <summary>
    /// The course as a level: pieces placed by their centre along the track, sized by the element catalogue
    /// wherever the gallery has no reason to differ.
    /// </summary>
    public static LevelDocument Course()
    {
        var course = new LevelDocument { Path = "gallery" };
        void Add(string kind, string name, float centreX, float y, float? length = null, params (string key, string value)[] options)
        {
            float len = length ?? ElementKinds.Get(kind)!.DefaultLength;
            course.Pieces.Add(new LevelPiece(kind, name, centreX - len / 2f, y, len, options.ToDictionary(o => o.key, o => o.value)) { Named = true });
        }
        Add("ground", "Ground", -1.5f, 0f, 9f);
        Add("bridge", "Bridge", 7f, 0f, 8f, ("up", "1"));
        Add("ground", "Ground2", 14.5f, 0f, 7f);
        // A two-way roof high over the track: lowered, its spikes would reach the ball.
        Add("roof", "Roof", 15f, 5.3f, 4f, ("kind", "both"));
        Add("tube", "Tube", 21f, 0f, 6f);
        Add("ground", "Ground3", 25.5f, 0f, 3f);
        Add("fan", "Fan", 28f, 0f);
        // The fan throws the ball over this gap.
        Add("ground", "Ground4", 37f, 0f, 6f);
        Add("treadmill", "Treadmill", 42f, 0f, 4f);
        Add("ground", "Ground5", 49f, 0f, 10f);
        // Calms the ball before the stop ground, low enough to show where it stands.
        Add("speed", "StopSpeed", 50f, 1.5f, 0.4f, ("h", "3"));
        Add("stopground", "StopGround", 56f, 3f, 4f);
        Add("ground", "Ground6", 63f, 0f, 10f);
        Add("stopbutton", "StopButton", 64f, 3.4f);
        Add("lift", "Lift", 70f, 0f, 4f, ("ride", "14"));
        Add("ground", "Ground7", 95f, 0f, 18f);
        return course;
    }
}

/// <summary>Plays the gallery: taps each piece at its moment, holds the stop button a second, and starts over at the end.</summary>
public sealed class ElementsGalleryDirector : Behaviour
{
    public GameObject? ball;
    public Transform? rig;
    public BridgeFalling? bridge;
    public RoofWithSpikes? roof;
    public ShrinkBall? tube;
    public Ventilator? fan;
    public Treadmill? treadmill;
    public StopGround? stopGround;
    public StopPlayer? stopButton;

    static readonly Vector3 StillPose = new(13f, 8.5f, -16f);
    const float StillPitch = 22f;
    const float EndX = 100f;

    readonly List<(Transform part, Vector3 local)> _waiting = new();
    float _t, _pressedAt = -1f;
    int _bridgeTaps, _roofTaps;
    bool _follow, _tubeDone, _stopDone, _released, _restarting;

    public override void Start()
    {
        if (bridge != null)
            foreach (var p in bridge.Transform.Children)
                if (p.GameObject.CompareTag("BridgesUp")) _waiting.Add((p, p.LocalPosition));
        PlaceCamera(StillPose, 1f);
    }

    public override void Update()
    {
        _t += Time.DeltaTime;
        if (_t >= 0.4f && fan is { isRotating: false }) fan.OnTap();
        if (_t >= 0.4f && treadmill is { isActive: false }) treadmill.OnTap();

        // During the countdown the bridge builds again and again; the last build stays for the ball.
        if (bridge != null && _bridgeTaps < 3 && _t >= 0.5f + 1.2f * _bridgeTaps)
        {
            if (_bridgeTaps > 0) RearmBridge();
            bridge.OnTap();
            _bridgeTaps++;
        }
        // The roof goes down and back up twice before the ball comes near.
        if (roof != null && _roofTaps < 4 && _t >= 0.7f + 0.7f * _roofTaps)
        {
            if (_roofTaps == 2) roof.canMove = roof.canMoveAgain = false;
            roof.OnTap();
            _roofTaps++;
        }

        if (!ball.IsAlive()) return;
        float x = ball!.Transform.Position.X;
        if (!_tubeDone && x >= 14f && tube != null) { tube.OnTap(); _tubeDone = true; }
        if (stopGround is { firstMove: true, minus: false, zero: false, plus: false } && stopGround.Transform.Position.Y <= 0.6f) stopGround.OnTap();
        if (!_stopDone && x >= 62f && stopButton != null) { stopButton.OnTap(); _stopDone = true; _pressedAt = _t; }
        if (_stopDone && !_released && _t - _pressedAt >= 1f) { stopButton?.OnRelease(); _released = true; }
        if (!_restarting && x >= EndX)
        {
            _restarting = true;
            Scenes.Load(ElementsGalleryScene.Name);
        }
        if (x > 24f) _follow = true;
    }

    public override void LateUpdate()
    {
        if (!_follow || !ball.IsAlive()) return;
        var b = ball!.Transform.Position;
        PlaceCamera(new Vector3(b.X + CameraFollow.Lead, 3.9f, -11f), 3f * Time.DeltaTime);
    }

    void RearmBridge()
    {
        bridge!.isGoingUp = false;
        foreach (var (part, local) in _waiting) part.LocalPosition = local;
    }

    void PlaceCamera(Vector3 pose, float blend)
    {
        if (rig == null) return;
        rig.Position = Vector3.Lerp(rig.Position, pose, MathX.Clamp01(blend));
        rig.Rotation = MathX.Slerp(rig.Rotation, MathX.Euler(_follow ? 10f : StillPitch, 0f, 0f), MathX.Clamp01(blend));
    }
}
