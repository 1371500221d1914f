using Brivolt.Engine;
using Brivolt.Game.Campaign;

namespace Brivolt.Game.Track;

/// <summary>
/// A fan in the track: a tap before the ball arrives starts it, and the ball controllers throw a ball entering its
/// "Vent" volume upward while it runs. The scene's fan sound and air stream are shared by all its fans.
/// </summary>
public class Ventilator : Behaviour
{
    public AudioSource? fanS;
    public Behaviour? ventAnim;
    public bool isRotating { get; set { field = value; Wake(); } }
    public bool playerStep;
    public GameObject? tooLateText;
    public GameObject? fanParticle;

    public override void Start()
    {
        if (Scenes.ActiveName == SceneNames.LevelDesign) return;
        fanS = GameObject.Find("FanSound")?.GetComponent<AudioSource>();
        fanParticle = GameObject.FindWithTag("FanParticle");
    }

    public override void Update()
    {
        if (ventAnim.IsAlive()) ventAnim!.Enabled = isRotating;
        // The blades follow the switch: once they do, nothing changes until a tap or a reset turns it.
        if (!ventAnim.IsAlive() || ventAnim!.Enabled == isRotating) Sleep();
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Player")) playerStep = true;
    }

    public override void OnTap()
    {
        if (isRotating) return;
        bool levelDesign = Scenes.ActiveName == SceneNames.LevelDesign;
        if (playerStep)
        {
            if (!levelDesign) tooLateText?.SetActive(true);
            return;
        }
        if (!levelDesign)
        {
            fanS?.Play();
            if (fanParticle.IsAlive())
            {
                fanParticle!.Transform.Position = Transform.Position;
                var stream = fanParticle.GetComponent<ParticleEmitter>();
                stream?.Stop();
                stream?.Play();
            }
        }
        isRotating = true;
    }
}
