/*
 * Drives the menu's skin screen by its buttons and checks what it shows, what it saves and what
 * the ball then wears. Most tests open the screen with OpenSkins, step with the arrows and read
 * labels by object name. Stored reads the save file back, so a choice is checked on disk as well
 * as in the live wardrobe. Browsing and choosing are kept apart throughout: the arrows change only
 * the model on show, and the choose button changes the skin that is stored and worn.
 */
using Brivolt.Engine;
using Brivolt.Game.Balls;
using Brivolt.Game.Menus;
using Brivolt.Game.Progress;
using Brivolt.Tests.Campaign;
using Brivolt.Tests.Menus;

namespace Brivolt.Tests.Skins;

public class SkinSelectorTests
{
    /// <summary>Opens the menu's skin screen and waits for the camera and the panel to arrive.</summary>
    internal static void OpenSkins(MenuFixture fx)
    {
        fx.Load("MainMenu");
        fx.Click("BallsButton");
        fx.Wait(0.7f);
    }

    static string Text(string name) => GameObject.Find(name)!.GetComponent<UiText>()!.Text;

    /// <summary>
    /// Throws when no record can be read, so a missing save fails the test with its own message
    /// rather than a null reference.
    /// </summary>
    internal static SaveManager Stored(MenuFixture fx) =>
        SaveFileStore.TryLoad(fx.Folder.File("player.vosk"), out var r) ? r : throw new Xunit.Sdk.XunitException("no progress record saved");

    [Theory]
    [InlineData(0, "Classic", true)]
    [InlineData(1, "Classic 2", true)]
    [InlineData(2, "Classic 3", true)]
    [InlineData(3, "Neon", false)]
    [InlineData(4, "8 Ball Pool", false)]
    [InlineData(5, "Atom", false)]
    [InlineData(6, "Bomb", false)]
    [InlineData(7, "Bucky", true)]
    [InlineData(8, "Eyeball", false)]
    [InlineData(9, "Spike", true)]
    [InlineData(10, "Split Metal", true)]
    [InlineData(11, "Wheel", false)]
    [InlineData(12, "Wooden", true)]
    [InlineData(13, "Baseball", false)]
    [InlineData(14, "Bowling ball", false)]
    [InlineData(15, "Soccer ball", false)]
    public void A_new_player_wears_Classic_and_may_choose_any_free_skin_at_once(int skin, string name, bool free)
    {
        using var fx = new MenuFixture();
        OpenSkins(fx);
        // One click moves one place from skin 0, so 15 clicks show the last skin as "16/16".
        for (int i = 0; i < skin; i++) fx.Click("SkinRight");
        Assert.Equal(name, Text("SkinName"));
        Assert.Equal($"{skin + 1}/16", Text("SkinPosition"));
        bool worn = skin == 0;
        Assert.Equal(worn, fx.OnScreen("SkinChosen"));
        // Just one of the three marks may show. Skin 0 is free but worn, so it shows the chosen
        // mark; skin 7 is free and not worn, so it shows the button; skin 3 shows the lock.
        Assert.Equal(free && !worn, fx.OnScreen("ChooseSkinButton"));
        Assert.Equal(!free, fx.OnScreen("SkinLocked"));
        Assert.True(BallSelect.Instance!.Models[skin].ActiveSelf);
        // The model left behind by each step must be switched off, or two would be drawn together.
        Assert.Single(BallSelect.Instance.Models, m => m.ActiveSelf);
    }

    /// <summary>
    /// Each name must be one the selector can show, because the test clicks right until it meets
    /// that name.
    /// </summary>
    [Theory]
    [InlineData("Atom", "Goes inside tube without having to tap the tube")]
    [InlineData("Bomb", "Explodes when losing")]
    [InlineData("Eyeball", "Wider viewpoint")]
    [InlineData("Split Metal", "Increases speed \n (some levels can't be finished with increased speed)")]
    [InlineData("Wooden", "Bridge completes without touching it")]
    [InlineData("Spike", "")]
    public void The_power_text_names_what_the_skin_does(string name, string power)
    {
        using var fx = new MenuFixture();
        OpenSkins(fx);
        while (Text("SkinName") != name) fx.Click("SkinRight");
        Assert.Equal(power, Text("SkinPower"));
    }

    [Fact]
    public void A_stored_furthest_level_of_35_grants_every_skin_earned_by_then_and_saves_them()
    {
        // Only the furthest level is given; the ownership flags have to be worked out from it when
        // the level loads.
        using var fx = new CampaignFixture(reachedLevel: 35);
        fx.Load("3");
        var w = fx.Level.Wardrobe;
        // Walking the indices in order makes the expected names follow catalogue order, so a flag
        // tied to the wrong index shows up as a wrong name.
        var owned = Enumerable.Range(0, BallSelect.SkinCount).Where(w.IsOwned).Select(i => SkinCatalogue.All[i].Name);
        Assert.Equal(new[]
        {
            "Classic", "Classic 2", "Classic 3", "Neon", "8 Ball Pool", "Atom", "Bucky", "Eyeball", "Spike", "Split Metal",
            "Wooden", "Baseball", "Bowling ball", "Soccer ball",
        }, owned);
        Assert.True(SaveFileStore.TryLoad(fx.Folder.File("player.vosk"), out var r));
        Assert.Equal((1, 1, 1, 1, 1, 1, 1), (r!.neonInts, r.ball8Ints, r.baseballInts, r.eyeballInts, r.soccerballInts, r.bowlingInts, r.atomInts));
        // Wheel and Bomb are the two of the sixteen missing from the list above, and their flags
        // must stay 0 on disk too.
        Assert.Equal((0, 0), (r.wheelInts, r.bombInts));
    }

    [Fact]
    public void The_arrows_wrap_round_the_catalogue_with_a_puff_and_store_nothing()
    {
        using var fx = new MenuFixture();
        OpenSkins(fx);
        // One step left from the first skin wraps to the last, and the step right further down
        // wraps back to the first.
        fx.Click("SkinLeft");
        Assert.Equal("16/16", Text("SkinPosition"));
        Assert.Equal("Soccer ball", Text("SkinName"));
        var puff = GameObject.Find("SkinSmoke(Clone)");
        Assert.NotNull(puff);
        Assert.Equal(BallSelect.Instance!.Models[1].Transform.Position, puff!.Transform.Position);
        fx.Click("SkinRight");
        Assert.Equal("1/16", Text("SkinPosition"));
        Assert.Equal("Classic", Text("SkinName"));
        Assert.Equal(0, BallSelect.Instance.ballSelectedInt);
        // Stored needs a readable file, so this asks for a record that exists and still names skin
        // 0, not for the absence of a record.
        Assert.Equal(0, Stored(fx).ballSelectedInts);
        // The puff is temporary and must have removed itself by now, or browsing would pile up
        // smoke objects.
        fx.Wait(2.1f);
        Assert.Null(GameObject.Find("SkinSmoke(Clone)"));
    }

    [Fact]
    public void A_confirmed_skin_is_stored_and_worn_on_the_menu_ball_and_in_every_level()
    {
        using var fx = new MenuFixture();
        OpenSkins(fx);
        for (int i = 0; i < 12; i++) fx.Click("SkinRight");
        fx.Click("ChooseSkinButton");
        Assert.True(fx.OnScreen("SkinChosen"));
        Assert.False(fx.OnScreen("ChooseSkinButton"));
        var r = Stored(fx);
        // Confirming a ball skin also settles which family is worn: ball skins on, country balls
        // off.
        Assert.Equal((12, true, false), (r.ballSelectedInts, r.isBallsActive, r.isCountryBallsActive));
        // The menu ball takes up the new look while time runs, so it is read a moment after the
        // click.
        fx.Wait(0.1f);
        Assert.Equal("Wooden", MenuLookName());

        // Browsing away without confirming keeps the confirmed skin for play.
        fx.Click("SkinRight");
        fx.Load("5");
        var models = fx.Level.Wardrobe.Models;
        Assert.Equal(16, models.Count);
        // Active in the hierarchy is stricter than the model's own flag: a model under a
        // switched-off parent would not be drawn.
        Assert.Equal(new[] { "Wooden" }, models.Where(m => m.ActiveInHierarchy).Select(m => m.Name).ToArray());
        // The model hangs two levels below the ball, under a holder in between.
        Assert.Same(fx.Level.Ball.Transform, models[12].Transform.Parent!.Parent);
        Assert.All(fx.Level.Countries.Models, m => Assert.False(m.ActiveSelf));
        // The worn model draws the ball; its plain sphere keeps only the shadow.
        Assert.Equal(0f, fx.Level.Ball.GetComponent<MeshRenderer>()!.Color.A);
    }

    /// <summary>
    /// Finds the worn skin by matching the look's texture with the root texture of each model, and
    /// returns the first match. A look without a texture matches nothing and gives an empty string,
    /// so models that also lack one cannot pass as a match.
    /// </summary>
    static string MenuLookName()
    {
        // The decoration ball's look is a model of the catalogue: its root carries the skin's picture.
        var look = GameObject.Find("MenuBallLook")!.GetComponent<MeshRenderer>()!;
        for (int i = 0; i < BallSelect.SkinCount; i++)
            if (BallSelect.Instance!.Models[i].GetComponent<MeshRenderer>()!.Texture == look.Texture && look.Texture != null)
                return SkinCatalogue.All[i].Name;
        return "";
    }
}
