using System.Globalization;
using System.Text;
using Brivolt.Game.Balls;
using Brivolt.Game.Campaign;

namespace Brivolt.Game.Levels;

/// <summary>
/// INTERIM: stand-in layouts for the levels that have no hand-made file yet (31 to 80). Each is generated
/// from the level number alone (the same layout every time) out of the obstacles of the first ten levels,
/// with its own recorded solution, and written as level-file text so it goes through the same reader.
/// A real file in levels/ replaces the stand-in as soon as it exists.
/// </summary>
public static class InterimLevels
{
    public const int First = 31;
    public const int Last = LevelLoader.LastLevel;

    public static bool Covers(int level) => level is >= First and <= Last;

    /// <summary>The name its faults are reported under (there is no file).</summary>
    public static string SourceName(int level) => $"interim level {level:000}";

    public static LevelDocument Generate(int level)
    {
        if (!Covers(level)) throw new ArgumentOutOfRangeException(nameof(level), level, $"interim levels are {First} to {Last}");
        return LevelDocument.Parse(Text(level), SourceName(level));
    }

    /// <summary>The generated level as the text of a level file.</summary>
    public static string Text(int level) => new Builder(level).Build();

    sealed class Builder
    {
        readonly int _level;
        readonly float _speed;
        readonly StringBuilder _track = new();
        readonly StringBuilder _solution = new();
        uint _state;
        float _x, _lastTap;
        int _h, _count;

        public Builder(int level)
        {
            _level = level;
            _speed = CampaignTable.Row(level)?.Speed ?? BallRules.CampaignSpeed;
            _state = (uint)level * 2654435761u ^ 0x9E3779B9u;
        }

        public string Build()
        {
            Line($"# INTERIM stand-in for level {_level}, generated from its number; a hand-made levels/{_level:000}.lvl replaces it.");
            Line($"level {_level}");
            Line("title \"Stand-in layout\"");
            Line("hint \"Tap each block in time.\"");
            Line("start x=2");
            _h = 1;
            Ground(-8f, 28f);
            _x = 20f;
            int obstacles = 6 + _level % 4 + _level / 25;
            for (int i = 0; i < obstacles; i++)
            {
                Obstacle();
                // A run of plain track between obstacles: longer at higher speed, so the taps stay apart in time.
                // Whole half units keep the joins exact in the text.
                float run = MathF.Round((6f + Next(5)) * _speed / 5.5f * 2f) / 2f;
                Ground(_x, run);
                _x += run;
            }
            Ground(_x, 20f);
            Line($"finish x={F(_x + 14f)}");
            return _track + "\nsolution\n" + _solution;
        }

        void Obstacle()
        {
            switch (_h)
            {
                case 1:
                    switch (Next(4))
                    {
                        case 0: Riser("up", 0f, 0.5f, 1); break;
                        case 1: Duck("minus", 0, 2.4f); break;
                        case 2: Duck("down", -1, 2.4f); break;
                        default: AutoDuck(); break;
                    }
                    break;
                case 0:
                    switch (Next(6))
                    {
                        case 0: Hover("minus", 2.5f); break;
                        case 1: Riser("minus", -1.5f, -1f, 0); break;
                        case 2: AutoBridge(); break;
                        case 3: Duck("down", -1, 1.4f); break;
                        case 4: Ferry(); break;
                        default: SendAhead(); break;
                    }
                    break;
                default:
                    switch (Next(3))
                    {
                        case 0: Hover("down", 1.5f); break;
                        case 1: Ferry(); break;
                        default: AutoLift(); break;
                    }
                    break;
            }
        }

        // ---- obstacles; each starts at _x on track of height _h and leaves _x at its end ----

        /// <summary>A spike pit with a block at its bottom that rises flush when tapped.</summary>
        void Riser(string kind, float blockY, float spikesY, int flushWith)
        {
            float len = 4f + Next(3);
            string name = Name(kind);
            Line($"{kind} x={F(_x)} y={F(blockY)} len={F(len)} name={name}");
            Line($"spikes x={F(_x + 0.25f)} y={F(spikesY)} len={F(len - 0.5f)}");
            Tap(name, _x - 7f);
            _x += len;
            _h = flushWith;
        }

        /// <summary>A gap with a block hovering above it that comes down into it when tapped.</summary>
        void Hover(string kind, float blockY)
        {
            float len = 4f + Next(3);
            string name = Name(kind);
            Line($"{kind} x={F(_x)} y={F(blockY)} len={F(len)} name={name}");
            Tap(name, _x - 7f);
            _x += len;
        }

        /// <summary>A block of the track that sinks with the ball under a roof of spikes; the track goes on lower.</summary>
        void Duck(string kind, int to, float roof)
        {
            const float len = 10f;
            string name = Name(kind);
            Line($"{kind} x={F(_x)} y={_h} len={F(len)} name={name}");
            float roofX = _x + len / 2f + 1f;
            Line($"ceiling x={F(roofX)} y={F(roof + 0.5f)} len={F(_x + len - roofX)}");
            Line($"spikes x={F(roofX)} y={F(roof)} len={F(_x + len - roofX)} flip=1");
            Tap(name, _x - 6f);
            _x += len;
            _h = to;
        }

        /// <summary>A green block of the high track that ducks with the ball by itself.</summary>
        void AutoDuck()
        {
            const float len = 10f;
            Line($"moving x={F(_x)} y=1 len={F(len)} run=0 name={Name("moving")}");
            Line($"ceiling x={F(_x + 6f)} y=2.9 len=4");
            Line($"spikes x={F(_x + 6f)} y=2.4 len=4 flip=1");
            _x += len;
            _h = 0;
        }

        /// <summary>A green block that rises out of a spike pit as the ball comes.</summary>
        void AutoBridge()
        {
            const float len = 5f;
            Line($"moving x={F(_x)} y=-1.5 len={F(len)} run={F(MathF.Round(4f * _speed / 5.5f, 1))} name={Name("moving")}");
            Line($"spikes x={F(_x + 0.25f)} y=-1 len={F(len - 0.5f)}");
            _x += len;
        }

        /// <summary>A green block of the low track that lifts the ball to the middle by itself.</summary>
        void AutoLift()
        {
            Line($"moving x={F(_x)} y=-1 len=6 run=-2 name={Name("moving")}");
            _x += 6f;
            _h = 0;
        }

        /// <summary>A blue block that carries the ball ten units over a gap when tapped under it.</summary>
        void Ferry()
        {
            string name = Name("slide");
            Line($"slide x={F(_x)} y={_h} len=6 name={name}");
            Tap(name, _x + 1.5f);
            _x += 16f;
        }

        /// <summary>A blue block tucked under the track that slides out to catch the ball on the track below.</summary>
        void SendAhead()
        {
            string name = Name("slide");
            Ground(_x, 16f);
            Line($"slide x={F(_x + 6f)} y=-1 len=6 name={name}");
            // The slide takes two seconds; it must be under the ball when the ball lands below.
            Tap(name, _x + 16f - 2.2f * _speed);
            _x += 22f;
            _h = -1;
        }

        // ---- text ----

        void Ground(float x, float len) => Line($"ground x={F(x)} y={_h} len={F(len)}");

        void Tap(string name, float atX)
        {
            _lastTap = MathF.Max(_lastTap, atX);
            _solution.Append($"tap {name} at x={F(_lastTap)}\n");
        }

        string Name(string kind) => $"{kind}{++_count}";

        void Line(string s) => _track.Append(s).Append('\n');

        int Next(int below)
        {
            // xorshift32: a fixed sequence for a fixed level number.
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return (int)(_state % (uint)below);
        }

        static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
    }
}
