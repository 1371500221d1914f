/*
 * Prints diagnostic facts about a level loaded with stored theme 1: each theme selector's index,
 * camera and scenery count, then the main camera's background. It asserts nothing, so it fails
 * only if something throws.
 */
using Brivolt.Engine;
using Brivolt.Game;
using Brivolt.Game.Content;
using Brivolt.Game.Progress;
using Xunit.Abstractions;
namespace Brivolt.Tests;
public class TmpDebugTests(ITestOutputHelper o)
{
    [Fact]
    public void Dbg()
    {
        using var folder = new Platform.TempFolder();
        // Saved before the level loads, so that the selector can start from it.
        SaveFileStore.Save(folder.File("player.vosk"), new SaveManager { themes = 1 });
        var rt = GameApp.CreateRuntime(new RuntimeOptions { DataDir = folder.Path, Prefs = new PreferenceStore(null), Random = new SeededRandom(1) });
        using var host = new HeadlessHost(rt);
        host.Load("1");
        host.AdvanceSeconds(1f);
        foreach (var t in GameObject.FindObjectsOfType<ThemesSelect>()) o.WriteLine($"{t.GameObject.Name} index {t.index} cam {t.camerra?.Name} children {t.characterList.Length}");
        o.WriteLine($"main {Camera.Main!.GameObject.Name} bg {Camera.Main.BackgroundColor}");
    }
}
