using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Campaign;
using Brivolt.Game.Levels;
using Brivolt.Game;
using Brivolt.Game.Modes.Endless;
using Brivolt.Game.Modes.Random;

namespace Brivolt.Desktop;

/// <summary>
/// Plays through the real pointer path, so a player can watch how it is done: a campaign level's recorded
/// solution, or the bot on a generated track.
/// </summary>
public sealed class AutoplayInput
{
    readonly SolutionPlayer _player = new();
    readonly EndlessBot _bot = new();
    readonly EndlessBot _randomBot = RandomLevelsRun.Bot();
    bool _releaseNext, _holding;
    Vector2 _point;

    /// <summary>True when this frame's pointer comes from the solution rather than the mouse.</summary>
    public bool Active { get; private set; }
    public bool PointerDown { get; private set; }
    public Vector2 PointerFromBottom => _point;

    /// <summary>Decides this frame's pointer; a tap is a press in one frame and a release in the next.</summary>
    public void BeforeFrame(Runtime rt, float screenWidth, float screenHeight)
    {
        SayOutcome(rt);
        if (_releaseNext)
        {
            _releaseNext = false;
            Active = true;
            PointerDown = false;
            return;
        }
        IAutoplay who = rt.Scenes.Active.Name switch
        {
            EndlessUI.PlayScene => _bot,
            SceneNames.RandomLevels => _randomBot,
            _ => _player,
        };
        var input = who.Next(rt, screenWidth, screenHeight);
        switch (input.Action)
        {
            case SolutionAction.Tap or SolutionAction.Continue when input.ScreenPoint is { } p:
                _point = p; PointerDown = true; Active = true; _releaseNext = true;
                break;
            case SolutionAction.Hold when input.ScreenPoint is { } p:
                // Held still for as long as the solution keeps asking.
                _point = p; PointerDown = true; Active = true; _holding = true;
                break;
            default:
                // The frame after a hold lets go; after that the mouse is the player's again.
                Active = _holding; PointerDown = false; _holding = false;
                break;
        }
    }

    Scene? _told;
    float _since;

    /// <summary>The log says once per attempt how a campaign level's replay ended, so a run in the window can be checked.</summary>
    void SayOutcome(Runtime rt)
    {
        var scene = rt.Scenes.Active;
        if (scene.BuildIndex is < 1 or > CampaignTable.LastLevel) return;
        if (!ReferenceEquals(scene, _seen)) { _seen = scene; _told = null; _since = rt.Time.Time; }
        if (ReferenceEquals(_told, scene)) return;
        var outcome = CampaignRun.OutcomeNow();
        if (outcome == CampaignOutcome.Running) return;
        _told = scene;
        var at = Player.Instance!.Transform.Position;
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"autoplay: level {scene.Name} {outcome.ToWord()} after {rt.Time.Time - _since:0.##} s of game time, ball at x={at.X:0.##}"));
    }

    Scene? _seen;
}
