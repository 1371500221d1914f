using Brivolt.Desktop.Input;

namespace Brivolt.Tests.Desktop;

public sealed class FramePacerTests
{
    static void Frames(FramePacer pacer, ref double now, int count, double seconds)
    {
        for (int i = 0; i < count; i++) { now += seconds; pacer.Tick(now, 60); }
    }

    [Fact]
    public void Frames_faster_than_the_display_cap_it_and_frames_at_its_pace_or_slower_never_do()
    {
        var slow = new FramePacer();
        double t = 0;
        Frames(slow, ref t, 200, 1 / 60.0);
        Frames(slow, ref t, 200, 0.030);
        Assert.False(slow.Capped);

        var fast = new FramePacer();
        t = 0;
        Frames(fast, ref t, 10, 0.002);
        Frames(fast, ref t, 1, 0.020);
        Frames(fast, ref t, 19, 0.002);
        Assert.False(fast.Capped);
        Frames(fast, ref t, 1, 0.002);
        Assert.True(fast.Capped);
    }

    [Fact]
    public void An_idle_spell_holds_no_frames_against_the_display_and_the_count_starts_afresh_after_it()
    {
        var pacer = new FramePacer();
        double t = 0;
        Frames(pacer, ref t, 15, 0.002);
        pacer.SetIdle(true);
        Assert.True(pacer.Idle);
        // Held to the idle rate, frames are slow on purpose: they prove nothing about vsync.
        Frames(pacer, ref t, 100, 1.0 / FramePacer.IdleRate);
        Assert.False(pacer.Capped);
        pacer.SetIdle(false);
        Frames(pacer, ref t, 10, 0.002);
        Assert.False(pacer.Capped);
        Frames(pacer, ref t, 11, 0.002);
        Assert.True(pacer.Capped);
    }

    [Fact]
    public void An_idle_menu_is_drawn_at_the_idle_rate_while_listening_between_and_every_frame_once_touched()
    {
        var pacer = new FramePacer();
        double t = 0;
        int drawn = 0;
        // Not idle: every frame is a picture.
        for (int i = 0; i < 60; i++, t += 1 / 60.0)
            if (pacer.DrawDue(t)) { pacer.Drawn(t); drawn++; }
        Assert.Equal(60, drawn);

        pacer.SetIdle(true);
        drawn = 0;
        // Two seconds of listening waits at the display's pace draw the idle rate's pictures, no more and no fewer.
        for (int i = 0; i < 120; i++, t += pacer.ListenSeconds)
            if (pacer.DrawDue(t)) { pacer.Drawn(t); drawn++; }
        Assert.InRange(drawn, 2 * FramePacer.IdleRate - 1, 2 * FramePacer.IdleRate + 1);

        // Touched right after a picture: the next one is due at once.
        pacer.Drawn(t);
        pacer.SetIdle(false);
        Assert.True(pacer.DrawDue(t + 0.001));
    }
}
