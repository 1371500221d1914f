using Brivolt.Engine;
using Brivolt.Game;
using Brivolt.Game.Menus;
using Brivolt.Game.Progress;
using Brivolt.Game.Track;
using Brivolt.Game.Modes.Endless;
using Brivolt.Tests.Engine;
using Brivolt.Tests.Platform;

namespace Brivolt.Tests.Endless;

public sealed class EndlessUITests : IDisposable
{
    readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>A HUD with its panels in a scene of the given name, saving into the test's folder.</summary>
    EngineFixture Hud(string scene, Action<EndlessUI>? setup = null)
    {
        // every fixture starts from no record: what the setup says is all there is
        File.Delete(_dir.File("playerE.vosk"));
        var options = new RuntimeOptions { DataDir = _dir.Path, Random = new SeededRandom(1) };
        void Build(Scene s)
        {
            new GameObject("SaveSystem").AddComponent<SaveSystem>();
            var ui = new GameObject("EndlessUI").AddComponent<EndlessUI>();
            GameObject Panel(string name) { var g = new GameObject(name); g.SetActive(false); return g; }
            ui.deathPanel = Panel("DeathPanel");
            ui.pausePanel = Panel("PausePanel");
            ui.choosePowerUpsEndless = Panel("ChoosePowerUps");
            ui.bestScoreYellowText = Panel("BestScore");
            setup?.Invoke(ui);
        }
        var f = new EngineFixture(Build, scene, options);
        f.Runtime.Scenes.Register(scene == "Endless" ? "EndlessScene" : "Endless", 1, s => Build(s));
        // later loads keep only what the record holds
        setup = null;
        f.Host.Frame();
        // what the test set up is what the record holds
        SaveSystem.Instance!.SaveEndless();
        return f;
    }

    static EndlessUI Ui => EndlessUI.Instance!;

    [Theory]
    [InlineData(0, 40f)]
    [InlineData(1, 80f)]
    public void Ten_seconds_of_a_run_score_four_a_second_or_eight_doubled(int doubled, float expected)
    {
        using var f = Hud("Endless", ui => ui.isScore2XInt = doubled);
        // the first frame ran one step already; measure from here
        float start = Ui.actualScore;
        f.Host.AdvanceSeconds(10f);
        Assert.Equal(expected, Ui.actualScore - start, 0.01f);
        // the death panel stops the count
        Ui.deathPanel!.SetActive(true);
        float atDeath = Ui.actualScore;
        f.Host.AdvanceSeconds(2f);
        Assert.Equal(atDeath, Ui.actualScore);
    }

    [Fact]
    public void The_new_best_is_signalled_once_per_run_when_the_score_first_passes_it()
    {
        using var f = Hud("Endless", ui => ui.highScoreCounter = 10f);
        int signals = 0;
        Ui.NewBest += () => signals++;
        f.Host.AdvanceSeconds(2.4f);
        Assert.Equal(0, signals);
        Assert.False(Ui.bestScoreYellowText!.ActiveSelf);
        f.Host.AdvanceSeconds(0.2f);
        Assert.Equal(1, signals);
        Assert.True(Ui.bestScoreYellowText.ActiveSelf);
        f.Host.AdvanceSeconds(10f);
        Assert.Equal(1, signals);
        // the best itself is raised only at a death
        Assert.Equal(10f, Ui.highScoreCounter);
    }

    [Theory]
    [InlineData("extra life", 20, true, 0)]
    [InlineData("extra life", 19, false, 19)]
    [InlineData("double coins", 25, true, 0)]
    [InlineData("double coins", 24, false, 24)]
    [InlineData("double score", 22, true, 0)]
    [InlineData("double score", 21, false, 21)]
    [InlineData("magnet", 25, true, 3)]
    [InlineData("magnet", 24, false, 24)]
    public void The_shop_takes_its_price_or_sells_nothing(string what, int coins, bool sold, int left)
    {
        using var f = Hud("EndlessScene", ui => ui.coinCounter = coins);
        Action buy = what switch { "extra life" => Ui.BuyExtraLife, "double coins" => Ui.BuyCoin2X, "double score" => Ui.BuyScore2X, _ => Ui.BuyMagnet };
        Func<int> stock = what switch { "extra life" => () => Ui.extraLifeAmount, "double coins" => () => Ui.coin2XAmount, "double score" => () => Ui.score2XAmount, _ => () => Ui.magnetAmount };
        buy();
        Assert.Equal((sold ? 1 : 0, left), (stock(), Ui.coinCounter));
        // what was bought is in the record the next scene reads
        f.Runtime.Scenes.LoadImmediately("EndlessScene");
        f.Host.Frame();
        Assert.Equal((sold ? 1 : 0, left), (stock(), Ui.coinCounter));
    }

    [Fact]
    public void An_activation_spends_one_from_stock_once_per_scene()
    {
        using var f = Hud("EndlessScene", ui => { ui.magnetAmount = 2; ui.coin2XAmount = 0; });
        Ui.ActivateMagnet();
        Ui.ActivateMagnet();
        Ui.ActivateCoin2X();
        Assert.Equal((1, true, 1), (Ui.magnetAmount, Ui.isMagnetActive, Ui.isMagnetInt));
        Assert.False(Ui.isCoin2XActive);
        Assert.Equal("01", EndlessUI.Stock(1));
        Assert.Equal(("07", "10", "123"), (EndlessUI.Stock(7), EndlessUI.Stock(10), EndlessUI.Stock(123)));
    }

    [Fact]
    public void Taking_an_extra_life_needs_a_death_the_panel_and_stock()
    {
        // in the menu: a notice for 2 s, nothing spent
        using (var menu = Hud("EndlessScene", ui => ui.extraLifeAmount = 1))
        {
            Ui.ActivateExtraLife();
            Assert.True(Ui.pausePanel!.ActiveSelf);
            menu.Host.AdvanceSeconds(2.1f);
            Assert.False(Ui.pausePanel.ActiveSelf);
            Assert.Equal((1, false), (Ui.extraLifeAmount, Ui.isExtraLifeActive));
        }
        // in a run with stock: the first press opens the panel, the second takes it and continues the score
        using (var run = Hud("Endless", ui => ui.extraLifeAmount = 2))
        {
            Time.Scale = 0f;
            Ui.ActivateExtraLife();
            Assert.True(Ui.choosePowerUpsEndless!.ActiveSelf);
            Assert.Equal(2, Ui.extraLifeAmount);
            Ui.ActivateExtraLife();
            Assert.Equal((1, true, 1, true, 1f), (Ui.extraLifeAmount, Ui.isExtraLifeActive, Ui.isExtraliveInt, Ui.continueWithScore, Time.Scale));
            // a second extra life is never taken in the same scene
            Ui.ActivateExtraLife();
            Assert.Equal(1, Ui.extraLifeAmount);
        }
        // in a run without stock: time runs again and the panel opens to buy one
        using (var empty = Hud("Endless"))
        {
            Time.Scale = 0f;
            Ui.ActivateExtraLife();
            Assert.True(Ui.choosePowerUpsEndless!.ActiveSelf);
            Assert.Equal((1f, false), (Time.Scale, Ui.isExtraLifeActive));
        }
    }

    [Fact]
    public void A_run_started_after_an_extra_life_continues_from_the_stored_score()
    {
        using var f = Hud("Endless");
        f.Host.AdvanceSeconds(5f);
        Ui.GrantContinue();
        SaveSystem.Instance!.SaveEndless();
        float reached = Ui.scoreCounter;
        f.Runtime.Scenes.LoadImmediately("Endless");
        f.Host.Frame();
        Assert.InRange(Ui.actualScore, reached, reached + 0.2f);
    }

    [Fact]
    public void The_menu_shows_the_stored_activations_red_and_clears_them_on_the_next_save()
    {
        using var f = Hud("Endless", ui => ui.isMagnetInt = 1);
        SaveSystem.Instance!.SaveEndless();
        f.Runtime.Scenes.LoadImmediately("EndlessScene");
        f.Host.Frame();
        Assert.Equal((0, false), (Ui.isMagnetInt, Ui.isMagnetActive));
    }
}
