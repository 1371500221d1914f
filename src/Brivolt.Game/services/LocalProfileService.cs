using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Brivolt.Engine;

namespace Brivolt.Game.Services;

/// <summary>One score on a local leaderboard, with when it was made.</summary>
public sealed record BoardEntry(long Score, DateTime Date);

/// <summary>
/// The desktop's game-services account: a profile in the data folder with the player's name, the leaderboards
/// as local best lists with dates, and the date each achievement was reached. Signing in succeeds unless the
/// profile cannot be read at all; a damaged profile is kept aside and a fresh one starts.
/// </summary>
public sealed class LocalProfileService : IGameServicesAccount
{
    /// <summary>How many best scores each board keeps.</summary>
    public const int BoardLength = 10;
    public const string DefaultName = "Player";
    const string DateFormat = "yyyy-MM-dd HH:mm:ss";

    readonly string? _path;
    readonly string _name;
    readonly IClock _clock;
    ProfileData _data = new();

    /// <param name="dataDir">Where the profile lives; null keeps it in memory only.</param>
    /// <param name="playerName">The name from the settings; empty takes <paramref name="systemUserName"/>.</param>
    public LocalProfileService(string? dataDir, string playerName, string systemUserName, IClock clock)
    {
        _path = string.IsNullOrEmpty(dataDir) ? null : Path.Combine(dataDir, ServiceFiles.ProfileFileName);
        _name = !string.IsNullOrWhiteSpace(playerName) ? playerName.Trim()
            : !string.IsNullOrWhiteSpace(systemUserName) ? systemUserName.Trim() : DefaultName;
        _clock = clock;
    }

    public bool IsSignedIn { get; private set; }
    public string UserName => IsSignedIn ? _data.Name : "";

    /// <summary>Why the last sign-in failed, for the profile screen; null after a success.</summary>
    public string? SignInProblem { get; private set; }

    public void Authenticate(Action<bool> done)
    {
        IsSignedIn = SignIn();
        done(IsSignedIn);
    }

    bool SignIn()
    {
        SignInProblem = null;
        if (_path is null) { _data = new ProfileData { Name = _name }; return true; }
        switch (ServiceFiles.TryRead(_path, out var text, out var error))
        {
            case ServiceFiles.ReadResult.Missing:
                _data = new ProfileData { Name = _name };
                Save();
                return true;
            case ServiceFiles.ReadResult.Unreadable:
                SignInProblem = $"profile {_path} cannot be read ({error})";
                Log.Error(SignInProblem);
                return false;
            case ServiceFiles.ReadResult.Damaged:
                StartAfresh(error);
                return true;
        }
        try
        {
            _data = JsonSerializer.Deserialize(text, ProfileJson.Default.ProfileData) ?? throw new JsonException("the file holds null");
            _data.Repair();
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or FormatException)
        {
            StartAfresh(e.Message);
            return true;
        }
        // The settings' name wins: the player renames the profile there.
        if (_data.Name != _name) { _data.Name = _name; Save(); }
        return true;
    }

    void StartAfresh(string why)
    {
        var aside = ServiceFiles.KeepAside(_path!);
        Log.Warn($"profile {_path} is damaged ({why}){(aside is null ? "" : "; kept as " + aside)}; a fresh profile starts");
        _data = new ProfileData { Name = _name };
        Save();
    }

    public void ReportScore(string board, long score, Action<bool> done)
    {
        if (!IsSignedIn) { done(false); return; }
        var list = _data.Boards.TryGetValue(board, out var l) ? l : _data.Boards[board] = new List<StoredEntry>();
        list.Add(new StoredEntry { Score = score, Date = Stamp(_clock.Now) });
        // Best first; of equal scores the earliest stays, as a board keeps who got there first.
        var best = list.OrderByDescending(e => e.Score).ThenBy(e => e.Date, StringComparer.Ordinal).Take(BoardLength).ToList();
        _data.Boards[board] = best;
        done(Save());
    }

    public void ReportProgress(string achievement, double progress, Action<bool> done)
    {
        if (!IsSignedIn) { done(false); return; }
        if (progress >= 100 && !_data.Achievements.ContainsKey(achievement))
            _data.Achievements[achievement] = Stamp(_clock.Now);
        done(Save());
    }

    /// <summary>A board's kept scores, best first.</summary>
    public IReadOnlyList<BoardEntry> Board(string board) =>
        _data.Boards.TryGetValue(board, out var l) ? l.Select(e => new BoardEntry(e.Score, Parse(e.Date))).ToList() : Array.Empty<BoardEntry>();

    /// <summary>When an achievement was first reported reached; null before.</summary>
    public DateTime? ReachedAt(string achievement) =>
        _data.Achievements.TryGetValue(achievement, out var d) ? Parse(d) : null;

    bool Save()
    {
        if (_path is null) return true;
        return ServiceFiles.Write(_path, JsonSerializer.Serialize(_data, ProfileJson.Default.ProfileData));
    }

    static string Stamp(DateTime t) => t.ToString(DateFormat, CultureInfo.InvariantCulture);

    static DateTime Parse(string s) =>
        DateTime.TryParseExact(s, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var t) ? t : DateTime.MinValue;
}

internal sealed class ProfileData
{
    public string Name { get; set; } = LocalProfileService.DefaultName;
    public Dictionary<string, List<StoredEntry>> Boards { get; set; } = new();
    public Dictionary<string, string> Achievements { get; set; } = new();

    // A hand edit may leave holes; they read as empty rather than failing later.
    public void Repair()
    {
        Name = string.IsNullOrWhiteSpace(Name) ? LocalProfileService.DefaultName : Name;
        Boards ??= new();
        foreach (var key in Boards.Keys.ToList())
            Boards[key] = (Boards[key] ?? new()).Where(e => e is { Date: not null }).ToList();
        Achievements ??= new();
        foreach (var key in Achievements.Where(kv => kv.Value is null).Select(kv => kv.Key).ToList()) Achievements.Remove(key);
    }
}

internal sealed class StoredEntry
{
    public long Score { get; set; }
    public string Date { get; set; } = "";
}

[JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(ProfileData))]
internal sealed partial class ProfileJson : JsonSerializerContext;
