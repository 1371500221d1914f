using System.Globalization;
using Brivolt.Engine;
using Brivolt.Game.Levels;

namespace Brivolt.Game.Campaign;

/// <summary>
/// Each campaign level's best finishing time and fewest deaths on the way to a finish, kept in the
/// preferences. Deaths count from the level's last finish, so a run that took three tries records three.
/// </summary>
public static class LevelRecords
{
    static string BestKey(int level) => "LevelBestTime" + level.ToString(CultureInfo.InvariantCulture);
    internal static string FewestKey(int level) => "LevelFewestDeaths" + level.ToString(CultureInfo.InvariantCulture);
    internal static string TriesKey(int level) => "LevelDeathsSinceFinish" + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>The campaign level a scene plays, or 0 for any other scene.</summary>
    public static int LevelOf(string sceneName) =>
        int.TryParse(sceneName, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n is >= 1 and <= LevelLoader.LastLevel ? n : 0;

    public static void NoteDeath(int level)
    {
        if (level == 0) return;
        Prefs.SetInt(TriesKey(level), Math.Max(0, Prefs.GetInt(TriesKey(level))) + 1);
    }

    /// <summary>Counts a finish in the given seconds; the deaths since the last finish go with it.</summary>
    public static (float seconds, int deaths) NoteFinish(int level, float seconds)
    {
        if (level == 0 || !float.IsFinite(seconds)) return (seconds, 0);
        seconds = MathF.Max(0f, seconds);
        int deaths = Math.Max(0, Prefs.GetInt(TriesKey(level)));
        Prefs.SetInt(TriesKey(level), 0);
        if (BestSeconds(level) is not float best || seconds < best) Prefs.SetFloat(BestKey(level), seconds);
        if (FewestDeaths(level) is not int fewest || deaths < fewest) Prefs.SetInt(FewestKey(level), deaths);
        return (seconds, deaths);
    }

    /// <summary>The best time, or null before the first finish (or when the stored value makes no sense).</summary>
    public static float? BestSeconds(int level)
    {
        if (level == 0 || !Prefs.HasKey(BestKey(level))) return null;
        float s = Prefs.GetFloat(BestKey(level), -1f);
        return float.IsFinite(s) && s >= 0f ? s : null;
    }

    public static int? FewestDeaths(int level)
    {
        if (level == 0 || !Prefs.HasKey(FewestKey(level))) return null;
        int d = Prefs.GetInt(FewestKey(level), -1);
        return d >= 0 ? d : null;
    }

    /// <summary>"Best 31.2 s · fewest deaths 0", or "Not finished yet".</summary>
    public static string Summary(int level) =>
        BestSeconds(level) is float best
            ? $"Best {Seconds(best)} · fewest deaths {FewestDeaths(level) ?? 0}"
            : "Not finished yet";

    /// <summary>What the finish shows: this run, and the records it now stands against.</summary>
    public static string FinishLine(int level, float seconds, int deaths)
    {
        string run = $"{Seconds(seconds)} with {deaths} {(deaths == 1 ? "death" : "deaths")}";
        return BestSeconds(level) is float best && best < seconds ? $"{run} · best {Seconds(best)}" : $"{run} · a new best!";
    }

    static string Seconds(float s) => s.ToString("0.0", CultureInfo.InvariantCulture) + " s";
}
