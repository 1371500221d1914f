using Brivolt.Engine;

namespace Brivolt.Game;

/// <summary>The scene's advertising controller (its behaviour arrives with the advertising work).</summary>
public class AdsController : Behaviour
{
    public static AdsController? googleScript;

    public override void Awake() => googleScript = this;
}
