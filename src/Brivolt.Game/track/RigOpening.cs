using System.Numerics;
using Brivolt.Engine;

namespace Brivolt.Game.Track;

/// <summary>The camera rig's opening move: from a start pose to its play pose, eased, over the opening seconds.</summary>
public class RigOpening : Behaviour
{
    public Vector3 startPosition;
    public Vector3 startEuler;
    public Vector3 playPosition;
    public Vector3 playEuler;
    public float duration = CameraFollow.OpeningSeconds;

    float _elapsed;

    public override void Awake() => Apply(0f);

    public override void Update()
    {
        _elapsed += Time.DeltaTime;
        Apply(duration > 0 ? MathX.Clamp01(_elapsed / duration) : 1f);
    }

    void Apply(float t)
    {
        // Smoothstep: the move starts and lands gently.
        float e = t * t * (3f - 2f * t);
        Transform.Position = Vector3.Lerp(startPosition, playPosition, e);
        Transform.Rotation = MathX.Slerp(MathX.Euler(startEuler), MathX.Euler(playEuler), e);
    }
}
