using Brivolt.Engine;

namespace Brivolt.Tests.Platform;

public sealed class ClockTests
{
    [Fact]
    public void Fixed_clock_moves_only_when_advanced_or_set()
    {
        var start = new DateTime(2024, 2, 28, 23, 30, 0, DateTimeKind.Local);
        IClock clock = new FixedClock(start);
        var fixedClock = (FixedClock)clock;

        fixedClock.Advance(TimeSpan.FromMinutes(45));
        Assert.Equal(new DateTime(2024, 2, 29, 0, 15, 0), clock.Now);

        fixedClock.Advance(TimeSpan.FromHours(-1));
        Assert.Equal(start.AddMinutes(-15), clock.Now);

        fixedClock.Now = start;
        Assert.Equal(start, clock.Now);
    }

    [Fact]
    public void System_clock_reads_local_time()
    {
        var before = DateTime.Now;
        var now = SystemClock.Instance.Now;
        Assert.Equal(DateTimeKind.Local, now.Kind);
        Assert.InRange(now, before, DateTime.Now);
    }
}
