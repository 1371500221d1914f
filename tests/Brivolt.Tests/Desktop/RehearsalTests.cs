/*
 * Runs a rehearsal on a second thread while a campaign level is in play and checks that the
 * running game does not notice. The player instance and the bytes of the files are captured first,
 * compared after the thread has ended, and the game is then advanced to show that its ball still
 * rolls.
 */
using System.Collections.Concurrent;
using Brivolt.Desktop;
using Brivolt.Engine;
using Brivolt.Game.Campaign;
using Brivolt.Tests.Campaign;

namespace Brivolt.Tests.Desktop;

public sealed class RehearsalTests
{
    [Fact]
    public void A_rehearsal_beside_a_running_game_leaves_its_scene_singletons_files_and_log_alone()
    {
        using var fx = new CampaignFixture(prefsOnDisk: true);
        fx.Load("3");
        // Past the countdown: the ball rolls.
        fx.Host.AdvanceSeconds(4f);
        var player = Player.Instance;
        var files = fx.Folder.FileNames().ToDictionary(f => f, f => File.ReadAllBytes(fx.Folder.File(f)));
        var heard = new ConcurrentQueue<string>();
        int aside = -1;
        // Keeps just the lines logged on the rehearsal's own thread. Until that thread stores its
        // id, −1 matches no managed thread, so the running game's lines are not counted.
        void Hear(string line) { if (Environment.CurrentManagedThreadId == Volatile.Read(ref aside)) heard.Enqueue(line); }

        Log.Line += Hear;
        try
        {
            var thread = new Thread(() =>
            {
                Volatile.Write(ref aside, Environment.CurrentManagedThreadId);
                Rehearsal.RunHere(Rehearsal.NextLevel(0), CancellationToken.None);
            });
            thread.Start();
            Assert.True(thread.Join(TimeSpan.FromSeconds(60)));
        }
        finally { Log.Line -= Hear; }

        Assert.Empty(heard);
        Assert.Equal("3", fx.SceneName);
        Assert.Same(player, Player.Instance);
        // Only the captured names are sorted here, so FileNames must return its names in order.
        Assert.Equal(files.Keys.Order(), fx.Folder.FileNames());
        foreach (var (name, bytes) in files) Assert.Equal(bytes, File.ReadAllBytes(fx.Folder.File(name)));
        float x = fx.Player.Transform.Position.X;
        fx.Host.AdvanceSeconds(1f);
        Assert.True(fx.Player.Transform.Position.X > x + 1f);
    }
}
