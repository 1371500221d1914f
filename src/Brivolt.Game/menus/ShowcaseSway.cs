using Brivolt.Engine;

namespace Brivolt.Game.Menus;

/// <summary>Turns a showcased ball gently to and fro about the vertical, so its look reads as round.</summary>
public class ShowcaseSway : Behaviour
{
    public float degrees = 28f;
    public float secondsPerSwing = 5f;

    public override void Update()
    {
        float a = degrees * MathF.Sin(Time.Elapsed * MathF.Tau / secondsPerSwing);
        Transform.LocalRotation = MathX.Euler(8f, a, 0f);
    }
}
