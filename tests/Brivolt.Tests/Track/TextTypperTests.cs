/*
 * Tests TextTypper, which takes the text of its UiText as the story and shows it again one
 * character at a time. Typing builds the scene and returns the running fixture with the text, and
 * the tests advance time and compare what is shown. The first character appears at once and
 * another follows every 0.03 seconds of game time, so after t seconds 1 + t / 0.03 characters are
 * out, rounded down.
 */
using Brivolt.Engine;
using Brivolt.Game.Menus;

namespace Brivolt.Tests.Track;

public class TextTypperTests
{
    /// <summary>
    /// The caller must dispose the fixture. The story is written before TextTypper is added,
    /// because that is the text it picks up.
    /// </summary>
    static (GameFixture fx, UiText text) Typing(string story)
    {
        UiText text = null!;
        var fx = new GameFixture();
        fx.Host.FrameTime = 0.01f;
        fx.Load("MainMenu", _ =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            var g = new GameObject("Story", canvas.Transform);
            text = g.AddComponent<UiText>();
            text.Text = story;
            g.AddComponent<TextTypper>();
        });
        return (fx, text);
    }

    /// <summary>
    /// 99 characters follow the first, and 99 times 0.03 is 2.97. At 60 frames a second, rounding
    /// each wait up to two whole frames would take 3.3 seconds, so the second case shows that
    /// leftover time is carried on.
    /// </summary>
    [Theory]
    [InlineData(0.01f)]
    [InlineData(1f / 60f)]
    public void A_hundred_characters_are_all_shown_at_2_97_seconds(float frameTime)
    {
        var story = string.Concat(Enumerable.Range(0, 100).Select(i => (char)('a' + i % 26)));
        var (fx, text) = Typing(story);
        using var _ = fx;
        fx.Host.FrameTime = frameTime;
        Assert.Equal("a", text.Text);
        Assert.Equal(story, GameObject.Find("Story")!.GetComponent<TextTypper>()!.story);

        // The 99th character is due at 2.94 and the last at 2.97, so one must be missing here.
        fx.Host.RunUntil(() => fx.Runtime.Time.Time >= 2.955f, 5f);
        Assert.Equal(99, text.Text.Length);
        fx.Host.RunUntil(() => fx.Runtime.Time.Time >= 2.97f - 1e-4f, 1f);
        Assert.Equal(story, text.Text);
        fx.Host.AdvanceSeconds(1f);
        Assert.Equal(story, text.Text);
    }

    [Fact]
    public void An_empty_text_stays_empty_and_the_routine_ends_at_once()
    {
        var (fx, text) = Typing("");
        using var _ = fx;
        Assert.Equal(0, fx.Runtime.Scheduler.Count);
        fx.Host.AdvanceSeconds(0.5f);
        Assert.Equal("", text.Text);
    }

    [Fact]
    public void Typing_stops_while_game_time_stands_still()
    {
        var (fx, text) = Typing("0123456789");
        using var _ = fx;
        fx.Host.AdvanceSeconds(0.1f);
        string before = text.Text;
        // At 0.1 seconds, three waits have passed: 1 + 3 characters. The part of a wait left over
        // survives the pause, so 0.03 more brings the fifth.
        Assert.Equal("0123", before);
        fx.Runtime.Time.TimeScale = 0;
        fx.Host.AdvanceSeconds(2f);
        Assert.Equal(before, text.Text);
        fx.Runtime.Time.TimeScale = 1;
        fx.Host.AdvanceSeconds(0.03f);
        Assert.Equal("01234", text.Text);
        fx.Host.AdvanceSeconds(0.2f);
        Assert.Equal("0123456789", text.Text);
    }

    [Fact]
    public void A_text_changed_from_elsewhere_gets_the_next_character_appended()
    {
        var (fx, text) = Typing("abcdef");
        using var _ = fx;
        fx.Host.AdvanceSeconds(0.07f);
        Assert.Equal("abc", text.Text);
        text.Text = "Hi ";
        fx.Host.AdvanceSeconds(0.03f);
        // The fourth character is added to whatever the text now holds; the typed beginning is not
        // written again.
        Assert.Equal("Hi d", text.Text);
    }
}
