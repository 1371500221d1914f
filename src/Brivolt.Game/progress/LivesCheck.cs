using System.Collections;
using System.Globalization;
using Brivolt.Engine;

namespace Brivolt.Game.Progress;

/// <summary>
/// Owns the lives stock, the restore clock and the menu's lives display. Lives come back one per
/// restore interval up to the maximum, also for the time the app was closed.
/// </summary>
public class LivesCheck : Behaviour
{
    [ThreadStatic] public static LivesCheck? livesCheckScript;

    public bool infinity_lives;
    public GameObject? infinityIcon;
    public UiText? livesText;
    public UiText? timeText;
    public int maxLives;
    public int totalLives;
    public DateTime nextLiveTime;
    public DateTime lastAddedTime;
    public int restoreDuration = 10;
    public bool restoring;

    /// <summary>How the restore clock is stored: local time to the second, the same on every device culture.</summary>
    public const string DateFormat = "yyyy-MM-dd HH:mm:ss";

    public override void Awake() => livesCheckScript = this;

    public override void Start()
    {
        maxLives = 10;
        if (Prefs.GetInt(PrefKeys.FirstPlay) == 0)
        {
            totalLives = 10;
            Prefs.SetInt(PrefKeys.TotalLives, 10);
            Prefs.SetInt(PrefKeys.FirstPlay, 1);
        }
        Load();
        StartCoroutine(RestoreRoutine());
    }

    public override void Update()
    {
        if (totalLives < 0) totalLives = 0;
        ShowStock();
        if (infinity_lives && timeText != null) timeText.Text = "Full";
    }

    public IEnumerator RestoreRoutine()
    {
        UpdateTimer();
        UpdateLives();
        restoring = true;
        while (true)
        {
            if (totalLives >= maxLives)
            {
                restoring = false;
                yield break;
            }

            var now = Application.Now;
            var next = nextLiveTime;
            bool added = false;
            while (now > next && totalLives < maxLives)
            {
                totalLives++;
                added = true;
                var from = lastAddedTime > next ? lastAddedTime : next;
                next = AddDuration(from, restoreDuration);
            }
            if (added)
            {
                lastAddedTime = Application.Now;
                nextLiveTime = next;
            }

            UpdateLives();
            UpdateTimer();
            Save();
            yield return null;
        }
    }

    /// <summary>Spends one life (infinite lives refill instead) and keeps the restore clock running.</summary>
    public void UseEnergy()
    {
        if (infinity_lives) totalLives = 10;
        else if (totalLives == 0) return;
        else totalLives--;

        Prefs.SetInt(PrefKeys.TotalLives, totalLives);
        UpdateLives();

        if (!restoring)
        {
            // Leaving a full stock starts a fresh interval from now.
            if (totalLives + 1 == maxLives) nextLiveTime = AddDuration(Application.Now, restoreDuration);
            StartCoroutine(RestoreRoutine());
        }
    }

    public void UpdateLives() => ShowStock();

    public void UpdateTimer()
    {
        if (timeText == null) return;
        if (infinity_lives || totalLives >= maxLives)
        {
            timeText.Text = "Full";
            return;
        }
        var left = nextLiveTime - Application.Now;
        // A due life is added in this same step; never show a negative countdown meanwhile.
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        timeText.Text = string.Format(CultureInfo.InvariantCulture, "{1:D2}:{2:D2}", left.Hours, left.Minutes, left.Seconds);
    }

    public void Load()
    {
        totalLives = Prefs.GetInt(PrefKeys.TotalLives);
        nextLiveTime = StringToDate(Prefs.GetString(PrefKeys.NextLivesTime), PrefKeys.NextLivesTime);
        lastAddedTime = StringToDate(Prefs.GetString(PrefKeys.LastAddedTime), PrefKeys.LastAddedTime);
    }

    public void Save()
    {
        Prefs.SetInt(PrefKeys.TotalLives, totalLives);
        Prefs.SetString(PrefKeys.NextLivesTime, nextLiveTime.ToString(DateFormat, CultureInfo.InvariantCulture));
        Prefs.SetString(PrefKeys.LastAddedTime, lastAddedTime.ToString(DateFormat, CultureInfo.InvariantCulture));
    }

    /// <summary>A stored date-time; empty or unreadable text counts as now plus the restore duration in seconds.</summary>
    public DateTime StringToDate(string text) => StringToDate(text, null);

    DateTime StringToDate(string? text, string? key)
    {
        if (!string.IsNullOrEmpty(text))
        {
            if (DateTime.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var parsed))
                return DateTime.SpecifyKind(parsed, DateTimeKind.Local);
            Log.Warn($"lives: stored date {Log.Value(text)}{(key is null ? "" : $" in {key}")} is unreadable; treated as not set");
        }
        return Application.Now.AddSeconds(restoreDuration);
    }

    public DateTime AddDuration(DateTime time, int minutes) => time.AddMinutes(minutes);

    // Shared by the per-frame display and UpdateLives, so both agree on when "99+" starts.
    void ShowStock()
    {
        if (livesText != null)
        {
            // Hiding our own object would stop the restore routine; then only the text goes.
            if (livesText.GameObject == GameObject) livesText.Enabled = !infinity_lives;
            else livesText.GameObject.SetActive(!infinity_lives);
            livesText.Text = totalLives < 100 ? totalLives.ToString(CultureInfo.InvariantCulture) : "99+";
        }
        if (infinityIcon != null) infinityIcon.SetActive(infinity_lives);
    }
}
