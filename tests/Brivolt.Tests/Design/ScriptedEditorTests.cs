/*
 * Runs a written script of clicks, waits and typing against the level editor, feeding its pointer
 * and keys to the runtime each frame, then checks the pieces, the edit state and the saved name.
 */
using Brivolt.Desktop;
using Brivolt.Engine;
using Brivolt.Game.Modes.Design;
using Xunit;

namespace Brivolt.Tests.Design;

public class ScriptedEditorTests
{
    [Fact]
    public void A_script_places_selects_raises_confirms_and_types_into_the_submission()
    {
        using var f = new DesignFixture();
        var (script, error) = ScriptedInput.Parse(new[]
        {
            "click PaletteButton", "click PaletteSimpleGround", "click PaletteButton", "click PaletteShortUp",
            "click LeftButton", "click UpButton", "click ConfirmButton", "wait 0.2", "click ChangeButton",
            "click MyLevelsButton", "click MyLevelName", "type Steps", "click MyLevelRename", "click MyLevelsClose",
        }, "editor");
        Assert.Null(error);
        const float dt = 1f / 60f;
        var rt = f.Runtime;
        // Capped at 600 frames, so a script that stalls cannot hang the run.
        for (int i = 0; i < 600 && !script!.Finished; i++)
        {
            script.BeforeFrame(rt, dt, 1280, 720);
            rt.Input.Feed(script.PointerDown, script.PointerFromBottom, script.Back, null, script.PressedKeys, script.Typed, 1280, 720);
            rt.Frame(dt);
        }
        Assert.Empty(script!.Errors);
        // LeftButton moves the selection back from ShortUp, so UpButton raises SimpleGround to 1
        // and ShortUp keeps its -1.
        Assert.Equal(new[] { ("SimpleGround", 1), ("ShortUp", -1) }, f.Editor.Snapshot());
        Assert.True(f.Editor.gameStarts);
        Assert.True(f.Editor.Editing);
        Assert.Equal("Steps", new DesignLibrary(f.Folder.Path).Load(f.Editor.designId!)!.Name);
    }
}
