using Brivolt.Desktop.Audio;

namespace Brivolt.Tests.Desktop;

public sealed class DeviceIntakeTests
{
    const int Rate = 48000, Request = 480;

    /// <summary>Feeds requests of 10 ms: the first <paramref name="prefill"/> seconds at once, then paced by the device clock.</summary>
    static DeviceIntake Feed(double prefill, double clockSpeed, double seconds)
    {
        var intake = new DeviceIntake(Rate);
        double now = 100, perRequest = (double)Request / Rate;
        for (double filled = 0; filled < prefill; filled += perRequest) intake.Delivered(now, Request);
        for (double t = 0; t < seconds; t += perRequest / clockSpeed)
            intake.Delivered(now + t, Request);
        return intake;
    }

    [Theory]
    // prefill s | device clock against the wall clock | seconds played
    [InlineData(0.03, 1.0, 20)]
    [InlineData(0.5, 1.0, 20)]      // a sound server's deep buffer
    [InlineData(0.03, 1.05, 60)]    // a clock 5 % fast, far beyond real hardware
    [InlineData(0.5, 1.001, 4000)]  // a fast clock's drift over an hour
    public void A_device_that_plays_in_real_time_is_kept(double prefill, double speed, double seconds)
    {
        Assert.False(Feed(prefill, speed, seconds).Swallows);
    }

    [Fact]
    public void A_device_that_takes_a_second_of_sound_at_once_is_a_sink()
    {
        var intake = new DeviceIntake(Rate);
        for (int i = 0; i < Rate / Request + 1; i++) intake.Delivered(5.0 + i * 1e-5, Request);
        Assert.True(intake.Swallows);
    }

    [Fact]
    public void A_device_that_starts_swallowing_only_after_the_first_seconds_is_not_judged()
    {
        var intake = new DeviceIntake(Rate);
        intake.Delivered(0, Request);
        for (int i = 0; i < 10 * Rate / Request; i++) intake.Delivered(DeviceIntake.DecideWithin + 1, Request);
        Assert.False(intake.Swallows);
    }
}
