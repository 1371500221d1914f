using Brivolt.Engine;

namespace Brivolt.Game.Levels;

/// <summary>Something that plays in the player's place: asked once per frame, before the frame runs, what to do.</summary>
public interface IAutoplay
{
    /// <summary>The input for this frame; screen points are in pixels with y from the bottom.</summary>
    SolutionInput Next(Runtime rt, float screenWidth, float screenHeight);
}
