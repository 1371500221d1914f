/*
 * Exercises the local player profile: signing in, score boards, achievement dates and the JSON
 * file that holds them. A test builds the service over a temporary folder with a clock that is
 * moved by hand, signs in, and reports scores or progress. Several tests then build a second
 * service over the same folder and sign in again, which stands for a restart and shows what really
 * reached the disk. Reports need a sign-in first, and the helpers turn callback answers into
 * return values, so they rely on the answer arriving before the call returns.
 */
using Brivolt.Engine;
using Brivolt.Game.Services;
using Brivolt.Tests.Platform;

namespace Brivolt.Tests.Services;

/// <summary>
/// xUnit creates a new instance for every test case, so each case starts with its own folder and a
/// clock at 9:30.
/// </summary>
public sealed class LocalProfileServiceTests : IDisposable
{
    readonly TempFolder _dir = new();
    readonly FixedClock _clock = new(new DateTime(2026, 3, 1, 9, 30, 0));

    public void Dispose() => _dir.Dispose();

    string ProfilePath => _dir.File(ServiceFiles.ProfileFileName);

    /// <summary>
    /// Calling this twice in one test gives two services over the same file, so what the second one
    /// knows can only have come from disk.
    /// </summary>
    LocalProfileService Profile(string name = "", string systemName = "ada") => new(_dir.Path, name, systemName, _clock);

    static bool SignIn(LocalProfileService p)
    {
        bool? result = null;
        p.Authenticate(ok => result = ok);
        // A callback that has not run by now leaves null, which throws here instead of passing for
        // a refused sign-in.
        return result ?? throw new InvalidOperationException("no answer");
    }

    static bool Score(LocalProfileService p, string board, long score)
    {
        bool? result = null;
        p.ReportScore(board, score, ok => result = ok);
        return result!.Value;
    }

    static bool Unlock(LocalProfileService p, string achievement)
    {
        bool? result = null;
        // 100 is full progress, the value that records an achievement's date; the partial report
        // of 50 further down records none.
        p.ReportProgress(achievement, 100, ok => result = ok);
        return result!.Value;
    }

    [Theory]
    [InlineData("", "ada", "ada")]
    [InlineData("  Zoë ", "ada", "Zoë")]
    [InlineData("", "", LocalProfileService.DefaultName)]
    public void Sign_in_takes_the_settings_name_else_the_system_user(string settingsName, string systemName, string expected)
    {
        var p = Profile(settingsName, systemName);
        // The name stays empty until sign-in, whatever the settings hold.
        Assert.Equal("", p.UserName);

        Assert.True(SignIn(p));

        Assert.True(p.IsSignedIn);
        Assert.Equal(expected, p.UserName);
        Assert.True(File.Exists(ProfilePath));
    }

    [Fact]
    public void Reports_while_signed_out_fail_and_keep_nothing()
    {
        var p = Profile();
        Assert.False(Score(p, "leaderboard_levels", 12));
        Assert.False(Unlock(p, "achievement_share"));
        // The refused reports must not be queued either: the board is empty and the date null.
        Assert.Empty(p.Board("leaderboard_levels"));
        Assert.Null(p.ReachedAt("achievement_share"));
    }

    [Fact]
    public void A_board_keeps_the_best_scores_first_with_their_dates_and_survives_a_restart()
    {
        var p = Profile();
        SignIn(p);
        // Scores run 10, 20 up to 60, then 0, and repeat, so they arrive unsorted. Three more than
        // the board holds are sent, which forces it to drop entries.
        for (int i = 1; i <= LocalProfileService.BoardLength + 3; i++)
        {
            _clock.Advance(TimeSpan.FromMinutes(1));
            Assert.True(Score(p, "leaderboard_endless", i * 10 % 70));
        }
        Score(p, "leaderboard_levels", 5);

        // The new instance has to sign in before it shows the stored boards.
        var again = Profile();
        Assert.True(SignIn(again));
        var board = again.Board("leaderboard_endless");

        Assert.Equal(LocalProfileService.BoardLength, board.Count);
        Assert.Equal(60, board[0].Score);
        Assert.True(board.Zip(board.Skip(1)).All(pair => pair.First.Score >= pair.Second.Score));
        // Of two equal scores the earlier one is ahead.
        var sixties = board.Where(e => e.Score == 60).ToList();
        Assert.Equal(sixties.OrderBy(e => e.Date).ToList(), sixties);
        // The first 60 comes at i = 6, six one-minute steps after 9:30, hence 9:36.
        Assert.Equal(new DateTime(2026, 3, 1, 9, 36, 0), board[0].Date);
        Assert.Equal(5, again.Board("leaderboard_levels").Single().Score);
    }

    [Fact]
    public void An_achievement_keeps_the_date_it_was_first_reached()
    {
        var p = Profile();
        SignIn(p);
        Assert.True(Unlock(p, "achievement_share"));
        _clock.Advance(TimeSpan.FromDays(2));
        Assert.True(Unlock(p, "achievement_share"));
        bool? partial = null;
        // Partial progress is accepted, so the callback gets true, yet no date is stored for it.
        p.ReportProgress("achievement_bomb_ball", 50, ok => partial = ok);

        var again = Profile();
        SignIn(again);
        Assert.Equal(new DateTime(2026, 3, 1, 9, 30, 0), again.ReachedAt("achievement_share"));
        Assert.True(partial);
        Assert.Null(again.ReachedAt("achievement_bomb_ball"));
    }

    /// <summary>
    /// The rows cover broken syntax, two valid JSON values that are not an object, and an object
    /// whose score has the wrong type.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[]")]
    [InlineData("null")]
    [InlineData("""{ "boards": { "b": [ { "score": "high" } ] } }""")]
    public void A_damaged_profile_is_kept_aside_and_a_fresh_one_starts(string content)
    {
        File.WriteAllText(ProfilePath, content);

        var p = Profile();
        Assert.True(SignIn(p));

        // The damaged text must survive unchanged under the added ".bad" suffix, while the normal
        // path becomes free for the new profile.
        Assert.Equal(content, File.ReadAllText(ProfilePath + ".bad"));
        Assert.Empty(p.Board("b"));
        Assert.Contains(_dir.LogLines, l => l.StartsWith("[warn]") && l.Contains("damaged"));
        Assert.True(Score(p, "b", 3));
        var again = Profile();
        SignIn(again);
        Assert.Equal(3, again.Board("b").Single().Score);
    }

    [Fact]
    public void An_unreadable_profile_fails_the_sign_in_and_touches_nothing()
    {
        // A directory at the file's path makes reading fail without any content to judge, which
        // separates this case from a damaged file.
        Directory.CreateDirectory(ProfilePath);

        var p = Profile();
        Assert.False(SignIn(p));

        Assert.False(p.IsSignedIn);
        Assert.NotNull(p.SignInProblem);
        Assert.True(Directory.Exists(ProfilePath));
        Assert.False(Score(p, "b", 1));
        Assert.Contains(_dir.LogLines, l => l.StartsWith("[error]") && l.Contains(ProfilePath));
    }

    [Fact]
    public void Without_a_data_folder_the_profile_lives_in_memory()
    {
        // With a null folder the service still signs in and keeps scores, but only within this
        // instance.
        var p = new LocalProfileService(null, "Kim", "", _clock);
        Assert.True(SignIn(p));
        Assert.True(Score(p, "b", 9));
        Assert.Equal(9, p.Board("b").Single().Score);
        Assert.Empty(_dir.FileNames());
    }
}
