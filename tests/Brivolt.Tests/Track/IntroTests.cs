/*
 * Checks the Intro scene: it opens the main menu by itself after three seconds or at once on
 * input, types its subtitle, and keeps the music and GameInfo across the change. Each test loads
 * "Intro" through a GameFixture and advances the host's clock, so no real time is waited.
 */
using Brivolt.Engine;
using Brivolt.Game.Campaign;
using Brivolt.Game.Menus;
using Brivolt.Game.Screens;
using Brivolt.Game.Track;

namespace Brivolt.Tests.Track;

public class IntroTests
{
    [Fact]
    public void Intro_opens_the_main_menu_after_three_seconds_with_music_and_the_clock_kept()
    {
        using var fx = new GameFixture();
        // The small menu is registered only if the runtime has none, so a MainMenu already
        // registered is not replaced.
        if (!fx.Runtime.Scenes.Has("MainMenu")) fx.Scene("MainMenu", _ => new GameObject("MenuMarker"));
        Assert.True(fx.Runtime.Scenes.Has(0));
        fx.Host.Load("Intro");
        Assert.Equal(0, Scenes.ActiveIndex);
        var music = Sounds.Instance;
        Assert.NotNull(music);

        // 2.95 and then 3.05 seconds bracket the three-second mark, so opening too early and too
        // late both fail.
        fx.Host.AdvanceSeconds(2.95f);
        Assert.Equal("Intro", Scenes.ActiveName);
        fx.Host.AdvanceSeconds(0.1f);
        Assert.Equal("MainMenu", Scenes.ActiveName);
        Assert.Same(music, Sounds.Instance);
        Assert.True(GameInfo.Instance.IsAlive());
    }

    [Fact]
    public void Intro_card_shows_the_name_and_types_its_subtitle()
    {
        using var fx = new GameFixture();
        fx.Host.Load("Intro");
        var title = GameObject.Find("Title")!.GetComponent<UiText>()!;
        var sub = GameObject.Find("Subtitle")!.GetComponent<UiText>()!;
        Assert.Equal("Brivolt", title.Text);
        // The first character is already visible right after loading.
        Assert.Equal(IntroScene.Subtitle[..1], sub.Text);
        // Allows 0.03 seconds a character plus 0.05 to spare.
        fx.Host.AdvanceSeconds(0.03f * IntroScene.Subtitle.Length + 0.05f);
        Assert.Equal(IntroScene.Subtitle, sub.Text);
    }

    public enum Skip { Click, Enter, Space, Escape }

    [Theory]
    [InlineData(Skip.Click)]
    [InlineData(Skip.Enter)]
    [InlineData(Skip.Space)]
    [InlineData(Skip.Escape)]
    public void A_click_or_a_key_skips_the_card_and_opens_the_menu_once(Skip how)
    {
        using var fx = new GameFixture();
        int menus = 0;
        if (!fx.Runtime.Scenes.Has("MainMenu")) fx.Scene("MainMenu", _ => new GameObject("MenuMarker"));
        // Subscribed before Intro loads, so that each opening of the menu is counted.
        fx.Runtime.Scenes.Loaded += s => { if (s.Name == "MainMenu") menus++; };
        fx.Host.Load("Intro");
        fx.Host.AdvanceSeconds(0.5f);

        switch (how)
        {
            case Skip.Click: fx.Host.Click(new System.Numerics.Vector2(640, 360)); break;
            case Skip.Enter: fx.Host.PressKey(Key.Enter); break;
            case Skip.Space: fx.Host.PressKey(Key.Space); break;
            case Skip.Escape: fx.Host.PressBack(); break;
        }
        fx.Host.AdvanceFrames(2);

        Assert.Equal("MainMenu", Scenes.ActiveName);
        // By now 3.5 seconds have passed, beyond the card's own timer; a count of one proves that
        // the timer did not open the menu again after the skip.
        fx.Host.AdvanceSeconds(3f);
        Assert.Equal(1, menus);
    }
}
