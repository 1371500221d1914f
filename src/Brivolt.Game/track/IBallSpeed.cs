using Brivolt.Game.Campaign;

namespace Brivolt.Game.Track;

/// <summary>
/// The forward speed of a mode's own ball controller (endless, random levels, level design), as the shared
/// track pieces set it. Those controllers implement it on the ball object (tag "Player").
/// </summary>
public interface IBallSpeed
{
    float Speed { get; set; }
}
