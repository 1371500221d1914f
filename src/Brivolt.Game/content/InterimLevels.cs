/*
 * Reports no level as covered; asking for one throws NotImplementedException.
 */
namespace Brivolt.Game.Content;

public static class InterimLevels
{
    public static bool Covers(int level) => false;
    public static LevelFile Generate(int level) => throw new NotImplementedException();
}
