namespace Brivolt.Game.Services;

/// <summary>
/// The player's game-services account: sign-in, the name it goes by, leaderboard scores and achievement
/// progress. Completion callbacks run on the game thread.
/// </summary>
public interface IGameServicesAccount
{
    /// <summary>Signs the local player in; <paramref name="done"/> says whether it worked.</summary>
    void Authenticate(Action<bool> done);

    bool IsSignedIn { get; }

    /// <summary>The signed-in player's name; empty while signed out.</summary>
    string UserName { get; }

    void ReportScore(string board, long score, Action<bool> done);

    /// <summary>Progress of an achievement in percent; 100 unlocks it.</summary>
    void ReportProgress(string achievement, double progress, Action<bool> done);
}

/// <summary>An account that never signs in: every report fails, as on a machine without any game services.</summary>
public sealed class SignedOutAccount : IGameServicesAccount
{
    public void Authenticate(Action<bool> done) => done(false);
    public bool IsSignedIn => false;
    public string UserName => "";
    public void ReportScore(string board, long score, Action<bool> done) => done(false);
    public void ReportProgress(string achievement, double progress, Action<bool> done) => done(false);
}
