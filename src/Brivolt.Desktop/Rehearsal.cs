using System.Globalization;
using Brivolt.Engine;
using Brivolt.Game;
using Brivolt.Game.Progress;

namespace Brivolt.Desktop;

/// <summary>
/// Plays the menu and the next level once on a spare thread while the intro shows, in a runtime of its own that
/// keeps everything in memory, touches no file and says nothing in the log. The first real visit then finds its
/// code compiled, its tables built and its shared meshes made, instead of spending a frame of a fifth of a second
/// on them. The game's own runtime is untouched: each thread has its own scene, singletons and random numbers.
/// </summary>
public static class Rehearsal
{
    const int MenuFrames = 180, LevelFrames = 300;

    /// <summary>Starts the rehearsal of the menu and of <paramref name="level"/>; disposing stops it between frames.</summary>
    public static IDisposable Start(int level)
    {
        var stop = new CancellationTokenSource();
        var thread = new Thread(() => RunHere(level, stop.Token)) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "rehearsal" };
        thread.Start();
        return new Stopper(stop);
    }

    /// <summary>The level the menu's Play button would start for a player who has finished <paramref name="reached"/>.</summary>
    public static int NextLevel(int reached) => Math.Clamp(reached + 1, 1, 80);

    /// <summary>The rehearsal itself, on the calling thread, which must not be running a game of its own.</summary>
    public static void RunHere(int level, CancellationToken stop)
    {
        string? failure = null;
        using (Log.QuietOnThisThread())
        {
            try
            {
                var rt = GameApp.CreateRuntime(new RuntimeOptions { Random = new SeededRandom(1) });
                // Past the first launch, as the player usually is: the first-launch screens are not what comes next.
                rt.Prefs.SetInt(PrefKeys.FirstPlay, 1);
                rt.Prefs.SetInt(PrefKeys.FirstPlayBalls, 1);
                rt.Prefs.SetInt(PrefKeys.TotalLives, 10);
                rt.Prefs.SetInt(PrefKeys.ReachedLevel, level - 1);
                using var host = new HeadlessHost(rt);
                try
                {
                    if (Play(host, SceneNames.MainMenu, MenuFrames, stop))
                        Play(host, level.ToString(CultureInfo.InvariantCulture), LevelFrames, stop);
                }
                finally { rt.Shutdown(); }
            }
            catch (Exception e) { failure = $"{e.GetType().Name}: {e.Message}"; }
        }
        // Only time is lost: the real scenes do the same work when they come.
        if (failure != null) Log.Warn($"rehearsing the menu and level {level} ahead failed ({failure}); they load at their first visit");
    }

    static bool Play(HeadlessHost host, string scene, int frames, CancellationToken stop)
    {
        if (stop.IsCancellationRequested || !host.Runtime.Scenes.Has(scene)) return false;
        host.Load(scene);
        for (int i = 0; i < frames; i++)
        {
            if (stop.IsCancellationRequested) return false;
            // The pointer wanders over the screen without pressing, so the interface's hit tests run too.
            host.MoveTo(new System.Numerics.Vector2(host.ScreenWidth * (i % 7 + 0.5f) / 7f, host.ScreenHeight * (i % 5 + 0.5f) / 5f));
            host.Frame();
        }
        return true;
    }

    sealed class Stopper(CancellationTokenSource stop) : IDisposable
    {
        public void Dispose() => stop.Cancel();
    }
}
