using Brivolt.Engine;

namespace Brivolt.Game;

/// <summary>The country-ball selector; its behaviour arrives with the country-balls issue.</summary>
public class CountryBalls : Behaviour
{
    public static CountryBalls? Instance;

    public int index;
    public bool isCountryBallsActive;
    public int ballSelectedIntCountry;

    public override void Awake() => Instance = this;
}
