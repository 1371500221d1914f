using System.Collections;
using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Campaign;

namespace Brivolt.Game.Track;

/// <summary>A part of a bridge: sounds as it slides through the track's edge, and drops away 0.2 s after the ball touches it.</summary>
public class BridgeFall : Behaviour
{
    public const float FallDelay = 0.2f;
    public const float FallSpeed = 10f;
    public const float FallHeight = -10f;

    public bool falling { get; set { field = value; Wake(); } }
    public GameObject? bridgeSound;

    /// <summary>The depth bands just inside the track's edges where a sliding part knocks.</summary>
    public const float BandNear = 1f, BandFar = 1.5f;

    float _lastZ;
    float _pitch = 1f;

    public override void Start()
    {
        bridgeSound = GameObject.FindWithTag("BridgeSound");
        _lastZ = Transform.Position.Z;
        // Neighbouring planks knock a little apart in pitch, so parts arriving together clatter instead of booming.
        _pitch = 1f + 0.06f * (Transform.GetSiblingIndex() % 4 - 1.5f);
    }

    public override void Update()
    {
        float z = Transform.Position.Z, last = _lastZ;
        _lastZ = z;
        // A part that stands still neither knocks nor falls: it sleeps until it moves or the ball touches it.
        if (z == last && !falling) Sleep(untilMoved: Transform);
        if (Scenes.ActiveName == SceneNames.LevelDesign || !bridgeSound.IsAlive()) return;
        // One knock as the part enters a band, however many frames it spends inside or however far a slow frame moved it.
        if (!InBand(last) && Crosses(MathF.Min(last, z), MathF.Max(last, z)))
        {
            var source = bridgeSound!.GetComponent<AudioSource>();
            source?.PlayOneShot(source.Clip, pitchScale: _pitch);
        }
    }

    static bool InBand(float z) => MathF.Abs(z) is >= BandNear and <= BandFar;

    static bool Crosses(float low, float high) =>
        (low <= BandFar && high >= BandNear) || (low <= -BandNear && high >= -BandFar);

    public override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Player")) StartCoroutine(Fall());
    }

    public IEnumerator Fall()
    {
        yield return new WaitForSeconds(FallDelay);
        // A part made with a crumble sound of its own plays it as it gives way.
        if (!falling) GetComponent<AudioSource>()?.Play();
        falling = true;
    }

    public override void FixedUpdate()
    {
        if (!falling) return;
        Slide.Toward(Transform, new Vector3(Transform.Position.X, FallHeight, 0f), FallSpeed);
    }
}
