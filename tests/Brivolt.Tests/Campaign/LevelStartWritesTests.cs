using Brivolt.Engine;
using Brivolt.Game;
using Brivolt.Game.Progress;
using Brivolt.Tests.Platform;

namespace Brivolt.Tests.Campaign;

public sealed class LevelStartWritesTests
{
    [Theory]
    [InlineData(true)]   // a first launch straight into the level: the lives stock, the first-play flags, the furthest level
    [InlineData(false)]  // from the menu after deaths: the skip count starts over, the menu's play clock waits
    public void A_level_start_writes_the_preference_file_once_with_everything_it_set(bool firstLaunch)
    {
        using var folder = new TempFolder();
        var file = folder.File(AppPaths.PreferencesFileName);
        if (!firstLaunch)
        {
            var before = new PreferenceStore(file);
            before.SetInt(PrefKeys.FirstPlay, 1);
            before.SetInt(PrefKeys.FirstPlayBalls, 1);
            before.SetInt(PrefKeys.TotalLives, 7);
            before.SetInt(PrefKeys.ReachedLevel, 3);
        }
        var rt = GameApp.CreateRuntime(new RuntimeOptions { DataDir = folder.Path, Prefs = new PreferenceStore(file), Random = new SeededRandom(3) });
        using var host = new HeadlessHost(rt);
        int writes = 0;
        if (firstLaunch) host.Load("1");
        else
        {
            host.Load("MainMenu");
            host.AdvanceFrames(30);
            // Deaths in an earlier level, which the new one starts counting over.
            rt.Prefs.SetInt(PrefKeys.SkipLevelCount, 2);
            // A value set every frame, waiting in memory for the scene change.
            rt.Prefs.WriteLazily("test clock");
            rt.Prefs.SetFloat("test clock", 12.5f);
            writes = rt.Prefs.FileWrites;
            rt.Scenes.LoadScene("1");
        }
        host.AdvanceFrames(3);

        Assert.Equal("1", rt.Scenes.Active.Name);
        Assert.Equal(1, rt.Prefs.FileWrites - writes);
        var onDisk = new PreferenceStore(file);
        Assert.Equal(1, onDisk.GetInt(PrefKeys.FirstPlay));
        Assert.Equal(1, onDisk.GetInt(PrefKeys.FirstPlayBalls));
        Assert.Equal(firstLaunch ? 10 : 7, onDisk.GetInt(PrefKeys.TotalLives));
        Assert.Equal(0, onDisk.GetInt(PrefKeys.SkipLevelCount, -1));
        Assert.True(onDisk.HasKey(PrefKeys.ReachedLevel));
        if (!firstLaunch) Assert.Equal(12.5f, onDisk.GetFloat("test clock"));
    }
}
