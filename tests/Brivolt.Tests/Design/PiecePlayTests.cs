using Brivolt.Engine;
using Brivolt.Game;
using Brivolt.Game.Campaign;
using Brivolt.Game.Levels;
using Brivolt.Game.Modes.Design;
using Brivolt.Game.Track;
using Brivolt.Game.Track.Kinds;
using Xunit;

namespace Brivolt.Tests.Design;

/// <summary>Every palette piece between two grounds, test-played: the ball gets past it to the finish, given the input the piece asks for.</summary>
public class PiecePlayTests
{
    /// <summary>What the player does with the piece under test, and when: once the condition on the piece holds.</summary>
    sealed record Input(string What, Func<GameObject, float, bool> When, Action<GameObject> Act);

    static readonly Input Nothing = new("nothing", (_, _) => false, _ => { });

    // Early enough for the slowest piece, once the piece is in the camera's view.
    static Input TapEarly<T>() where T : Behaviour => new($"tap {typeof(T).Name} early", (_, ballX) => ballX > PieceStart - 9f, Tap<T>);

    [ThreadStatic] static HeadlessHost? _host;

    /// <summary>A click on the screen where the piece's part shows, as the player gives it: it reaches only what is switched on.</summary>
    static void Tap<T>(GameObject g) where T : Behaviour
    {
        var target = g.GetComponentsInChildren<T>(true).First().GameObject;
        // Its face toward the camera: a piece sunk below the track shows only that over the ground before it.
        var (min, max) = target.GetComponent<Collider>()!.Bounds;
        var face = new System.Numerics.Vector3((min.X + max.X) / 2, (min.Y + max.Y) / 2, min.Z + 0.05f);
        var s = Camera.Main!.WorldToScreenPoint(face, _host!.ScreenWidth, _host.ScreenHeight);
        _host.Click(new System.Numerics.Vector2(s.X, s.Y));
    }

    // The piece's track begins where the first ground of 4 ends: 15 + 4.
    const float PieceStart = 19f;

    public static TheoryData<string, int> Pieces() => new()
    {
        { "SimpleGround", 0 }, { "ShortUp", 0 }, { "ShortUp", -1 }, { "ShortDown", 1 }, { "ShortDown", 0 },
        { "ShortUpSpike", -1 }, { "ShortDownSpike", 1 }, { "LongUp", 0 }, { "LongUp", -1 }, { "SelfGround", 0 },
        { "BridgesUp", 0 }, { "BridgesDown", 0 }, { "Gravity", 0 }, { "MovingGround", 0 }, { "Vent", 0 },
        { "SwipeGround", 0 }, { "RotateGround", 0 }, { "StopGround", 0 }, { "Tube", 0 }, { "JumpGround", 0 },
    };

    static Input InputFor(string tag, int height) => tag switch
    {
        "ShortUp" or "LongUp" when height == -1 => TapEarly<DesignPlatforms>(),
        "ShortDown" when height == 1 => TapEarly<DesignPlatforms>(),
        // The spiked pieces stand where the editor puts them (a spiked pit, a spiked block): a tap covers or lowers it.
        "ShortUpSpike" or "ShortDownSpike" => TapEarly<DesignPlatforms>(),
        "BridgesUp" => TapEarly<BridgeFalling>(),
        "Vent" or "JumpGround" => TapEarly<Ventilator>(),
        "RotateGround" => TapEarly<GroundRotate>(),
        "Tube" => TapEarly<ShrinkBall>(),
        // The slider carries the ball over its gap once the ball is on it.
        "MovingGround" => new("tap the slider under the ball", (_, ballX) => ballX > PieceStart + 1.5f, Tap<GroundMove>),
        // The stop ground sinks once the ball comes near: a tap about track height holds it there.
        "StopGround" => new("tap as it passes the track", (g, _) => g.GetComponentInChildren<StopGround>()!.Transform.Position.Y < 0.8f, Tap<StopGround>),
        _ => Nothing,
    };

    [Theory]
    [MemberData(nameof(Pieces))]
    public void The_test_ball_gets_past_each_piece_to_the_finish(string tag, int height)
    {
        using var f = new DesignFixture();
        _host = f.Host;
        f.Place("SimpleGround");
        Assert.Equal("", f.Place(tag));
        var placed = PalettePieces.ByTag(tag)!;
        for (int n = 0; n < 2 && f.Y(2) < height; n++) f.Do(f.Editor.upClick);
        for (int n = 0; n < 2 && f.Y(2) > height; n++) f.Do(f.Editor.downClick);
        if (LevelDesign.HeightRange(tag) != null) Assert.Equal(height, f.Y(2));
        else Assert.Equal(placed.Y, f.Y(2));
        f.Place("SimpleGround");
        f.Do(f.Editor.Confirm);

        var input = InputFor(tag, height);
        bool given = false, rolled = false;
        string? died = null;
        bool done = f.Host.RunUntil(() =>
        {
            var piece = f.Editor.lists[2]!;
            float x = f.Ball.Transform.Position.X;
            if (!given && input.When(piece, x)) { input.Act(piece); given = true; }
            if (f.Ball.speed > 0f && !f.Ball.transformposition) rolled = true;
            // A raised reset before any finish is a death.
            if (rolled && f.Ball.transformposition && f.Ball.Finishes == 0) died ??= $"died at {f.Ball.Transform.Position} (input given: {given}, piece at {piece.Transform.Position})";
            return f.Ball.Finishes > 0 || died != null;
        }, 40f);
        Assert.True(done, $"{tag} at {height} ({input.What}): the ball is stuck at {f.Ball.Transform.Position}");
        Assert.True(died == null, $"{tag} at {height} ({input.What}): {died}");
        Assert.Equal(input != Nothing, given);
    }

    [Theory]
    [MemberData(nameof(Pieces))]
    public void A_kept_level_of_each_piece_plays_to_the_finish_like_a_campaign_level(string tag, int height)
    {
        using var f = new DesignFixture();
        _host = f.Host;
        var design = new SavedDesign("design0001", "One piece", new[] { ("SimpleGround", 0), (tag, height), ("SimpleGround", 0) });
        DesignRun.Choose(design.Id, DesignLibrary.ToLevel(design));
        f.Host.Load(SceneNames.MyLevel);
        f.Host.Frame();
        var ball = Player.Instance!;
        var piece = LevelSource.InScene()!.Pieces["design2"];

        var input = InputFor(tag, height);
        bool given = false;
        bool done = f.Host.RunUntil(() =>
        {
            if (!given && input.When(piece, ball.Transform.Position.X)) { input.Act(piece); given = true; }
            return Finish.Instance!.isGameOver || ball.IsDead;
        }, 40f);
        Assert.True(done, $"{tag} at {height} ({input.What}): the ball is stuck at {ball.Transform.Position}");
        Assert.False(ball.IsDead, $"{tag} at {height} ({input.What}): died at {ball.Transform.Position} (input given: {given}, piece at {piece.Transform.Position})");
        Assert.Equal(input != Nothing, given);
    }
}
