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

    public bool falling;
    public GameObject? bridgeSound;

    public override void Start() => bridgeSound = GameObject.FindWithTag("BridgeSound");

    public override void Update()
    {
        if (Scenes.ActiveName == SceneBall.LevelDesign || !bridgeSound.IsAlive()) return;
        // The bands lie just inside the track's edges, so a part sliding through one sounds once.
        float z = Transform.Position.Z;
        if ((z >= 1f && z <= 1.5f) || (z >= -1.5f && z <= -1f)) bridgeSound!.GetComponent<AudioSource>()?.Play();
    }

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
