using System.Numerics;
using Brivolt.Engine;

namespace Brivolt.Game.Track;

/// <summary>A platform that slides 10 units forward along the track; each tap pauses or resumes it.</summary>
public class GroundMove : Behaviour
{
    public const float Distance = 10f;
    public const float SlideSpeed = 5f;

    public Vector3 target;
    public bool canMove { get; set { field = value; Wake(); } }
    public Vector3 transformObject;

    public override void Start()
    {
        target = Transform.Position + new Vector3(Distance, 0f, 0f);
        if (Scenes.ActiveName == SceneNames.LevelDesign) transformObject = Transform.Position;
    }

    public override void OnTap() => canMove = !canMove;

    public override void FixedUpdate()
    {
        if (canMove) Slide.Toward(Transform, target, SlideSpeed);
        // Outside the editor a paused ground has nothing to do, every frame or step, until a tap.
        else if (Scenes.ActiveName != SceneNames.LevelDesign) Sleep();
    }

    public override void Update()
    {
        if (Scenes.ActiveName != SceneNames.LevelDesign || !LevelDesignReset.Active) return;
        // The target stays as it was, so the next tap slides it out again.
        Transform.Position = transformObject;
        canMove = false;
    }
}
