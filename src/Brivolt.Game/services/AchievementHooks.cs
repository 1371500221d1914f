using Brivolt.Engine;
using Brivolt.Game.Balls;
using Brivolt.Game.Menus;
using Brivolt.Game.Progress;

namespace Brivolt.Game.Services;

/// <summary>
/// The conditions of the achievement hooks that check more than the event itself (signed in, once, a count
/// reached), called from the places where the events happen.
/// </summary>
public static class AchievementHooks
{
    static bool Once(string operation) => PlayGamesController.NotYet(operation);

    /// <summary>Every frame of a scene with a finish, from the campaign position.</summary>
    public static void Progress(int levelToLoad)
    {
        if (levelToLoad >= 10 && Once(nameof(PlayGamesController.Post10Levels))) PlayGamesController.Post10Levels();
        if (levelToLoad >= 30 && Once(nameof(PlayGamesController.Post30Levels))) PlayGamesController.Post30Levels();
        if (levelToLoad >= 50 && Once(nameof(PlayGamesController.Post50Levels))) PlayGamesController.Post50Levels();
        int deaths = Prefs.GetInt(PrefKeys.DeathCounter);
        if (levelToLoad > 24 && levelToLoad >= 10 && deaths <= 0 && Once(nameof(PlayGamesController.Post25LevelNoDeath))) PlayGamesController.Post25LevelNoDeath();
        if (levelToLoad >= 80 && Once(nameof(PlayGamesController.Post80Level))) PlayGamesController.Post80Level();
        if (levelToLoad >= 80 && deaths <= 50 && Once(nameof(PlayGamesController.Post80Level50Deaths))) PlayGamesController.Post80Level50Deaths();
    }

    /// <summary>A death of the campaign ball; <paramref name="deathCounter"/> is after the increment.</summary>
    public static void CampaignDeath(int deathCounter)
    {
        if (!PlayGamesController.IsSignedIn) return;
        PlayGamesController.PostDeathsToLeaderboard(deathCounter);
        if (Once(nameof(PlayGamesController.PostFristDeath))) PlayGamesController.PostFristDeath();
        if (Prefs.GetInt(PrefKeys.DeathCounter) == 50) PlayGamesController.Post50Deaths();
    }

    /// <summary>A death of the endless ball; <paramref name="deathCounter"/> is after the increment.</summary>
    public static void EndlessDeath(int deathCounter)
    {
        if (!PlayGamesController.IsSignedIn) return;
        PlayGamesController.PostEndlessDeaths(deathCounter);
        if (Prefs.GetInt(PrefKeys.DeathCounterEndless) == 50) PlayGamesController.Post50DeathsEndless();
    }

    /// <summary>The endless ball starts; the atom ball has one of its own.</summary>
    public static void EndlessStart()
    {
        if (!PlayGamesController.IsSignedIn) return;
        if (Once(nameof(PlayGamesController.PostEndless))) PlayGamesController.PostEndless();
        if (BallRules.WornSkin == SkinCatalogue.Atom && Once(nameof(PlayGamesController.PostAtomBallEndless)))
            PlayGamesController.PostAtomBallEndless();
    }

    /// <summary>Every physics step of the endless play scene, from the running score.</summary>
    public static void EndlessScore(float score)
    {
        if (score < 500 || !PlayGamesController.IsSignedIn) return;
        if (Once(nameof(PlayGamesController.PostScore500))) PlayGamesController.PostScore500();
        if (score >= 3000 && Once(nameof(PlayGamesController.PostScore3000))) PlayGamesController.PostScore3000();
    }

    /// <summary>An extra life is taken after an endless death.</summary>
    public static void ExtraLifeTaken()
    {
        if (PlayGamesController.IsSignedIn && Once(nameof(PlayGamesController.PostExtraLive))) PlayGamesController.PostExtraLive();
    }

    /// <summary>The play statistics, every frame of the menu and the campaign levels.</summary>
    public static void PlayTime(float hours, float minutes)
    {
        if (minutes >= 10 && Once(nameof(PlayGamesController.Post10Minutes))) PlayGamesController.Post10Minutes();
        if (minutes >= 30 && Once(nameof(PlayGamesController.Post30Minutes))) PlayGamesController.Post30Minutes();
        if (hours >= 1 && Once(nameof(PlayGamesController.Post1Hour))) PlayGamesController.Post1Hour();
    }

    /// <summary>
    /// Every menu frame: the first skin unlocked by progress. The skins every player owns from the start do not
    /// count, or the achievement would come at the first look at the menu.
    /// </summary>
    public static void SkinsOwned(BallSelect selector)
    {
        if (!Once(nameof(PlayGamesController.PostBallsUnlock))) return;
        for (int i = 0; i < SkinCatalogue.SelectorCount; i++)
        {
            var skin = SkinCatalogue.All[i];
            if (!skin.AlwaysOwned && selector.IsOwned(skin.Index)) { PlayGamesController.PostBallsUnlock(); return; }
        }
    }

    /// <summary>A skin is confirmed in the selector: the bomb and the wooden ball have achievements.</summary>
    public static void SkinConfirmed(int skin)
    {
        if (SkinCatalogue.Has(skin, SkinPower.Explodes)) PlayGamesController.PostBombBall();
        if (SkinCatalogue.Has(skin, SkinPower.BuildsBridges)) PlayGamesController.PostWoodenBall();
    }

    public static void FirstPlay()
    {
        if (Once(nameof(PlayGamesController.PostFirstPlay))) PlayGamesController.PostFirstPlay();
    }

    public static void Shared()
    {
        if (Once(nameof(PlayGamesController.PostShare))) PlayGamesController.PostShare();
    }

    public static void NightTheme()
    {
        if (Once(nameof(PlayGamesController.PostNightTheme))) PlayGamesController.PostNightTheme();
    }
}
