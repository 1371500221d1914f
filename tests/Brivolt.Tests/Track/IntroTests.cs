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
        if (!fx.Runtime.Scenes.Has("MainMenu")) fx.Scene("MainMenu", _ => new GameObject("MenuMarker"));
        Assert.True(fx.Runtime.Scenes.Has(0));
        fx.Host.Load("Intro");
        Assert.Equal(0, Scenes.ActiveIndex);
        var music = Sounds.Instance;
        Assert.NotNull(music);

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
        Assert.Equal("T", sub.Text);
        fx.Host.AdvanceSeconds(0.03f * IntroScene.Subtitle.Length + 0.05f);
        Assert.Equal(IntroScene.Subtitle, sub.Text);
    }
}
