using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Campaign;
using Brivolt.Game.Levels;
using Brivolt.Game.Track;
using Brivolt.Game.Track.Pieces;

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
        TrackPieces.Ground(new Vector3(-1.5f, 0f, 0f), 9f);
        var bridge = TrackPieces.Bridge(new Vector3(7f, 0f, 0f), 8f, up: true);
        TrackPieces.Ground(new Vector3(14.5f, 0f, 0f), 7f);
        // A two-way roof high over the track: lowered, its spikes would reach the ball.
        var roof = TrackPieces.SpikedRoof(new Vector3(15f, 5.3f, 0f), 4f, "RoofSpikeBoth");
        var tube = TrackPieces.Tube(new Vector3(21f, 0f, 0f), 6f);
        TrackPieces.Ground(new Vector3(25.5f, 0f, 0f), 3f);
        var fan = TrackPieces.Fan(new Vector3(28f, 0f, 0f), 2f);
        // The fan throws the ball over this gap.
        TrackPieces.Ground(new Vector3(37f, 0f, 0f), 6f);
        var treadmill = TrackPieces.Treadmill(new Vector3(42f, 0f, 0f), 4f);
        TrackPieces.Ground(new Vector3(49f, 0f, 0f), 10f);
        var calm = new GameObject("StopSpeed") { Tag = "StopSpeed" };
        calm.Transform.Position = new Vector3(50f, 1.5f, 0f);
        var calmBox = calm.AddComponent<BoxCollider>();
        calmBox.IsTrigger = true;
        calmBox.Size = new Vector3(0.4f, 3f, 3f);
        var stopGround = TrackPieces.StopGround(new Vector3(56f, 3f, 0f), 4f);
        TrackPieces.Ground(new Vector3(63f, 0f, 0f), 10f);
        var stopButton = TrackPieces.StopButton(new Vector3(64f, 3.4f, -0.5f));
        TrackPieces.SwipeGround(new Vector3(70f, 0f, 0f), 4f, 14f, ball);
        TrackPieces.Ground(new Vector3(95f, 0f, 0f), 18f);

        var director = new GameObject("GalleryDirector").AddComponent<ElementsGalleryDirector>();
        director.ball = ball;
        director.rig = refs.CameraRig.Transform;
        director.bridge = bridge.GetComponent<BridgeFalling>();
        director.roof = roof.GetComponent<RoofWithSpikes>();
        director.tube = tube.GetComponentInChildren<ShrinkBall>();
        director.fan = fan.GetComponent<Ventilator>();
        director.treadmill = treadmill.GetComponent<Treadmill>();
        director.stopGround = stopGround.GetComponent<StopGround>();
        director.stopButton = stopButton.GetComponent<StopPlayer>();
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
