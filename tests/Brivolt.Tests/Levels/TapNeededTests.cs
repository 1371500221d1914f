using System.Reflection;
using Brivolt.Game.Campaign;
using Brivolt.Game.Levels;
using Xunit.Sdk;

namespace Brivolt.Tests.Levels;

/// <summary>
/// Every tap of each level's recorded solution is needed: without any one of them the ball dies. The levels
/// come in slices, one class each, so the slices replay side by side.
/// </summary>
public abstract class TapNeededTests
{
    [Theory]
    [LevelsOfSlice]
    public void Every_tap_of_the_solution_is_needed(int level)
    {
        var file = LevelLoader.Resolve(level);
        for (int i = 0; i < file.Solution.Count; i++)
        {
            if (file.Solution[i].Action == StepAction.Continue) continue;
            var r = LevelRunFixture.PlayFresh(level, autoplay: true, new SolutionPlayer(CampaignLevelTests.Without(file, i)));
            Assert.True(r.Outcome == CampaignOutcome.Died, $"level {level} without '{file.Solution[i].Action} {file.Solution[i].Target}' (line {file.Solution[i].Line}): {r.Word}");
        }
    }

}

public class TapNeededSlicesTests
{
    [Fact]
    public void The_slices_cover_every_level_once()
    {
        var covered = typeof(TapNeededTests).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(TapNeededTests)))
            .SelectMany(t => t.GetCustomAttribute<LevelSliceAttribute>()!.Levels).Order();
        Assert.Equal(Enumerable.Range(1, LevelLoader.LastLevel), covered);
    }
}

/// <summary>The levels a slice class replays, by its number among <see cref="Count"/> slices.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class LevelSliceAttribute(int slice) : Attribute
{
    public const int Count = 4;
    public IEnumerable<int> Levels => Enumerable.Range(1, LevelLoader.LastLevel).Where(l => l % Count == slice);
}

/// <summary>Theory data: the levels of the test class's slice.</summary>
public sealed class LevelsOfSliceAttribute : DataAttribute
{
    public override IEnumerable<object[]> GetData(MethodInfo testMethod) =>
        (testMethod.ReflectedType?.GetCustomAttribute<LevelSliceAttribute>()?.Levels ?? []).Select(l => new object[] { l });
}

[LevelSlice(0)] public sealed class TapNeededSlice0 : TapNeededTests;
[LevelSlice(1)] public sealed class TapNeededSlice1 : TapNeededTests;
[LevelSlice(2)] public sealed class TapNeededSlice2 : TapNeededTests;
[LevelSlice(3)] public sealed class TapNeededSlice3 : TapNeededTests;
