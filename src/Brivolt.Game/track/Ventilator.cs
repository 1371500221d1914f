using Brivolt.Engine;

namespace Brivolt.Game;

/// <summary>A fan on the track. Only its switch is here yet; the fan itself comes with a later issue.</summary>
public class Ventilator : Behaviour
{
    public bool isRotating;
}
