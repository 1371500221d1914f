/*
 * Follows country balls from the menu into play: choosing one, wearing it instead of a skin, its
 * debris when the ball dies, and the form for requesting a country. The tests drive the menu
 * through clicks and waits, then compare the screen, the live selectors and the stored record. A
 * skin and a country ball exclude each other, so choosing one takes the other off. Countries are
 * indexed from 0 in the catalogue, the record and the debris list, but shown from 1.
 */
using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Campaign;
using Brivolt.Game.Looks;
using Brivolt.Game.Menus;
using Brivolt.Game.Services;
using Brivolt.Game;
using Brivolt.Game.Progress;
using Brivolt.Tests.Menus;

namespace Brivolt.Tests.Skins;

public class CountryBallTests
{
    /// <summary>
    /// The country panel is reached through the skin screen, so that has to be open first; the wait
    /// lets the panel change finish before anything else is clicked.
    /// </summary>
    static void OpenCountries(MenuFixture fx)
    {
        SkinSelectorTests.OpenSkins(fx);
        fx.Click("CountryBallsButton");
        fx.Wait(0.7f);
    }

    static string Text(string name) => GameObject.Find(name)!.GetComponent<UiText>()!.Text;

    [Fact]
    public void The_first_start_puts_a_skin_on_even_over_a_stored_country_ball_and_later_starts_keep_the_choice()
    {
        using var fx = new MenuFixture();
        // Saved before the menu opens, so that the first start meets a country ball already worn.
        // Its index 2 is kept and shows as position 3, though the ball itself is taken off.
        SaveFileStore.Save(fx.Folder.File("player.vosk"), new SaveManager { isBallsActive = false, isCountryBallsActive = true, ballSelectedCountryInts = 2 });
        OpenCountries(fx);
        // This preference marks the first start as done, so the reload further down leaves the
        // choice alone.
        Assert.Equal(1, fx.Prefs.GetInt(PrefKeys.FirstPlayBalls));
        Assert.True(BallSelect.Instance!.isBallsActive);
        var r = SkinSelectorTests.Stored(fx);
        // The change must be in the stored record as well as in the live selector.
        Assert.Equal((true, false), (r.isBallsActive, r.isCountryBallsActive));
        // The country selector offers every country; none is worn.
        Assert.Equal("3/" + CountryFlags.Count, Text("CountryPosition"));
        Assert.True(fx.OnScreen("ChooseCountryButton"));
        Assert.False(fx.OnScreen("CountryChosen"));

        fx.Click("ChooseCountryButton");
        // Loading the menu again stands for a later start; the country chosen just before must
        // still be worn.
        fx.Load("MainMenu");
        Assert.True(CountryBalls.Instance!.isCountryBallsActive);
        Assert.False(BallSelect.Instance!.isBallsActive);
    }

    [Fact]
    public void A_worn_country_ball_hides_the_skins_in_play_and_breaks_into_its_own_debris_where_the_ball_died()
    {
        using var fx = new MenuFixture(reachedLevel: 20);
        OpenCountries(fx);
        // From index 0, three steps to the right reach index 3, which the name, the model and the
        // debris below all refer to.
        for (int i = 0; i < 3; i++) fx.Click("CountryRight");
        fx.Click("ChooseCountryButton");
        Assert.True(fx.OnScreen("CountryChosen"));
        Assert.Equal(CountryFlags.All[3].Name, Text("CountryName"));

        // Back on the skin screen the skin is no longer marked as worn.
        fx.Click("BallsCountryPanelBack");
        fx.Wait(0.7f);
        Assert.False(fx.OnScreen("SkinChosen"));
        Assert.True(fx.OnScreen("ChooseSkinButton"));

        fx.Load("5");
        // Skin models are still there but inactive; among the countries exactly one model, the
        // chosen one, may be active.
        Assert.All(fx.Level.Wardrobe.Models, m => Assert.False(m.ActiveSelf));
        Assert.Equal(new[] { CountryFlags.All[3].Name }, fx.Level.Countries.Models.Where(m => m.ActiveSelf).Select(m => m.Name).ToArray());
        fx.PastCountdown();
        // A position with z = 0.4 shows how the debris is placed: it takes x and y from the ball
        // but goes to z = 0.
        fx.Level.Ball.Transform.Position = new Vector3(20f, 3.2f, 0.4f);
        fx.Enter("Spikes");

        var player = fx.Level.Player;
        var debris = player.countryBallsList![3];
        Assert.Equal(new Vector3(20f, 3.2f, 0f), debris.Transform.Position);
        Assert.Equal(BallLooks.CountryDebrisPieces, player.countryBallsBodies!.Length);
        // Death frees the chunks of the worn country for physics, while the skins' debris must
        // stay kinematic.
        Assert.All(debris.GetComponentsInChildren<Rigidbody>(), rb => Assert.False(rb.IsKinematic));
        Assert.All(fx.Level.Debris.Values.SelectMany(d => d.GetComponentsInChildren<Rigidbody>()), rb => Assert.True(rb.IsKinematic));
        Assert.True(player.deathS!.IsPlaying);
    }

    [Fact]
    public void The_position_text_wraps_from_the_last_country_to_the_first()
    {
        using var fx = new MenuFixture();
        OpenCountries(fx);
        Assert.Equal("1/" + CountryFlags.Count, Text("CountryPosition"));
        // Stepping left from the first country goes to the last, and stepping right from there
        // returns to 1.
        fx.Click("CountryLeft");
        Assert.Equal($"{CountryFlags.Count}/{CountryFlags.Count}", Text("CountryPosition"));
        Assert.Equal(CountryFlags.All[^1].Name, Text("CountryName"));
        fx.Click("CountryRight");
        Assert.Equal("1/" + CountryFlags.Count, Text("CountryPosition"));
        // "(Clone)" is in the name because the smoke is an instance made from a template.
        Assert.NotNull(GameObject.Find("CountrySmoke(Clone)"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_country_request_is_sent_only_online_and_its_notice_goes_after_two_seconds(bool online)
    {
        using var fx = new MenuFixture();
        fx.Platform.Online = online;
        OpenCountries(fx);
        fx.Click("RequestCountryButton");
        var field = CountryBalls.Instance!.inputF!;
        Assert.True(field.IsVisible);
        var r = field.ScreenRect(fx.Host.ScreenWidth, fx.Host.ScreenHeight);
        // The rectangle and the click measure height from opposite edges of the screen, so y is
        // flipped. The click gives the field the focus it needs before typing.
        fx.Host.Click(new Vector2(r.Center.X, fx.Host.ScreenHeight - r.Center.Y));
        fx.Host.Type("Atlantis");
        fx.Click("CountryRequestSend");
        var countries = CountryBalls.Instance!;
        // The subject carries a leading space when sent, and stays empty offline although text was
        // typed.
        Assert.Equal(online ? " Atlantis" : "", countries.subject);
        Assert.Equal(online, fx.OnScreen("CountryRequestSent"));
        Assert.Equal(!online, fx.OnScreen("CountryRequestOffline"));
        Assert.Equal(online ? new[] { " Atlantis" } : [], fx.Forms.Posted.Select(p => p.report));
        // Offline nothing was posted, so this holds for an empty list; online it checks that the
        // request went to the country form's entry.
        Assert.All(fx.Forms.Posted, p => Assert.Equal(WebForm.CountryRequestEntry, p.form.EntryKey));
        // Just past the two seconds for which a notice stays up.
        fx.Wait(2.1f);
        Assert.False(fx.OnScreen("CountryRequestSent"));
        Assert.False(fx.OnScreen("CountryRequestOffline"));
        // Only the notice goes away; the request panel itself stays open.
        Assert.True(countries.requestPanel!.ActiveSelf);
    }
}
