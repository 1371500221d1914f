using Brivolt.Desktop;
using Brivolt.Engine;
using Brivolt.Game.Menus;
using Brivolt.Game.Progress;

namespace Brivolt.Tests.Menus;

public class ScriptedInputTests
{
    [Theory]
    [InlineData("wait", 1, "wait needs seconds")]
    [InlineData("wait -1", 1, "wait needs seconds")]
    [InlineData("wait NaN", 1, "wait needs seconds")]
    [InlineData("# a comment\n\nclick", 3, "click needs a button")]
    [InlineData("key Hyper", 1, "unknown key 'Hyper'")]
    [InlineData("shot /tmp/a.jpg", 1, "ending in .png")]
    [InlineData("quit now", 1, "quit takes nothing")]
    [InlineData("type", 1, "type needs the text")]
    [InlineData("wait 1\njump 3", 2, "unknown command 'jump'")]
    public void A_bad_line_is_named_by_file_and_line(string text, int line, string fault)
    {
        var (script, error) = ScriptedInput.Parse(text.Split('\n'), "s.txt");
        Assert.Null(script);
        Assert.StartsWith($"s.txt:{line}: ", error);
        Assert.Contains(fault, error);
    }

    [Fact]
    public void A_missing_file_is_an_error_not_a_crash()
    {
        var (script, error) = ScriptedInput.Load("/nonexistent/brivolt/script.txt");
        Assert.Null(script);
        Assert.Contains("does not exist", error);
    }

    [Fact]
    public void Steps_are_read_in_order_with_their_lines()
    {
        var (script, error) = ScriptedInput.Parse(new[] { "wait 2.5", "  click PlayButton  ", "# x", "key escape", "shot a.png", "quit" }, "s");
        Assert.Null(error);
        Assert.Equal(new[] { ("wait", "", 2.5f, 1), ("click", "PlayButton", 0f, 2), ("key", "escape", 0f, 4), ("shot", "a.png", 0f, 5), ("quit", "", 0f, 6) },
            script!.Steps.Select(s => (s.Command, s.Argument, s.Seconds, s.Line)));
    }

    /// <summary>Plays a script against the game the way the window host does: script, input, frame, picture.</summary>
    static void Play(MenuFixture fx, ScriptedInput script, List<string> shots, int maxFrames = 2000)
    {
        const float dt = 1f / 60f;
        var rt = fx.Runtime;
        for (int i = 0; i < maxFrames && !script.Finished && !rt.QuitRequested; i++)
        {
            script.BeforeFrame(rt, dt, 1280, 720);
            rt.Input.Feed(script.PointerDown, script.PointerFromBottom, script.Back, null, script.PressedKeys, "", 1280, 720);
            rt.Frame(dt);
            script.AfterDraw(path => { shots.Add(path); return true; });
        }
    }

    [Fact]
    public void A_scripted_session_clicks_through_the_screen_keys_back_and_quits()
    {
        using var fx = new MenuFixture();
        fx.Load("MainMenu");
        var (script, _) = ScriptedInput.Parse(new[]
        {
            "wait 0.5", "click SettingsButton", "shot settings.png", "click SoundButton", "click SettingsClose",
            "key Escape", "shot quit.png", "click StayButton", "click NoSuchButton", "quit",
        }, "session");
        var shots = new List<string>();
        Play(fx, script!, shots);
        Assert.True(fx.Runtime.QuitRequested);
        Assert.Equal(new[] { "settings.png", "quit.png" }, shots);
        Assert.Equal(1, fx.Prefs.GetInt(PrefKeys.Volume));
        Assert.False(fx.Buttons.quitPanel!.ActiveSelf);
        Assert.Equal(1f, Time.Scale);
        var error = Assert.Single(script!.Errors);
        // The line names what could be clicked instead.
        Assert.StartsWith("session:9: button 'NoSuchButton' is not on screen (these are: ", error);
        Assert.Contains("PlayButton", error);
    }

    [Fact]
    public void A_click_lands_on_whatever_covers_the_button()
    {
        using var fx = new MenuFixture();
        fx.Load("MainMenu");
        // The settings card lies over the play button: the press hits the card, as a mouse click would.
        var (script, _) = ScriptedInput.Parse(new[] { "click SettingsButton", "click PlayButton", "wait 0.1" }, "s");
        Play(fx, script!, new List<string>());
        Assert.False(fx.Closing);
        Assert.Empty(script!.Errors);
    }
}
