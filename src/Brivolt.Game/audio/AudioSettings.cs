using Brivolt.Engine;
using Brivolt.Game.Progress;

namespace Brivolt.Game.Audio;

/// <summary>
/// The player's music and effects volumes: whole steps from 0 to <see cref="Steps"/> in the preference store,
/// heard on a squared curve so each step sounds about as big as the last. The "Volume" switch mutes both on top.
/// </summary>
public static class AudioSettings
{
    public const int Steps = 10;

    static string Key(AudioBus bus) => bus == AudioBus.Music ? PrefKeys.MusicVolume : PrefKeys.EffectsVolume;

    /// <summary>The stored step; a missing or damaged value counts as full volume.</summary>
    public static int Level(AudioBus bus) => Level(Runtime.Current.Prefs, bus);

    static int Level(PreferenceStore prefs, AudioBus bus) => prefs.GetInt(Key(bus), Steps, 0, Steps);

    public static float Gain(int level)
    {
        float k = Math.Clamp(level, 0, Steps) / (float)Steps;
        return k * k;
    }

    /// <summary>Hands both stored volumes to the sound system.</summary>
    public static void Apply(Runtime rt)
    {
        rt.Audio.MusicVolume = Gain(Level(rt.Prefs, AudioBus.Music));
        rt.Audio.EffectsVolume = Gain(Level(rt.Prefs, AudioBus.Effects));
    }

    /// <summary>Moves one volume by whole steps (kept within 0 to <see cref="Steps"/>), stores and applies it.</summary>
    public static int Change(AudioBus bus, int steps)
    {
        int level = Math.Clamp(Level(bus) + steps, 0, Steps);
        Prefs.SetInt(Key(bus), level);
        Apply(Runtime.Current);
        return level;
    }

    /// <summary>What the settings panel shows: "Music 80%".</summary>
    public static string Label(AudioBus bus) => $"{(bus == AudioBus.Music ? "Music" : "Effects")} {Level(bus) * 100 / Steps}%";
}
