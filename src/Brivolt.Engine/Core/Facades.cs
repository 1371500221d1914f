using System.Numerics;

namespace Brivolt.Engine;

/// <summary>Game time of the running game, read the way behaviour code expects.</summary>
public static class Time
{
    static GameTime T => Runtime.Current.Time;
    public static float Elapsed => T.Time;
    public static float DeltaTime => T.DeltaTime;
    public static float FixedDeltaTime => T.FixedDeltaTime;
    public static float UnscaledDeltaTime => T.UnscaledDeltaTime;
    public static float SinceSceneLoad => T.TimeSinceSceneLoad;
    public static long FrameCount => T.FrameCount;
    public static float Scale { get => T.TimeScale; set => T.TimeScale = value; }
}

/// <summary>Touches, the back key and keys of the running game.</summary>
public static class Input
{
    static InputState I => Runtime.Current.Input;
    public static int TouchCount => I.TouchCount;
    public static Touch GetTouch(int i) => I.GetTouch(i);
    public static bool BackPressed => I.BackPressed;
    public static bool GetKey(Key k) => I.GetKey(k);
    public static bool GetKeyDown(Key k) => I.GetKeyDown(k);
}

public static class Screen
{
    public static float Height => Runtime.Current.Input.ScreenHeight;
    public static float Width => Runtime.Current.Input.ScreenWidth;
}

/// <summary>World gravity and ray casts of the running game.</summary>
public static class Physics
{
    public static Vector3 Gravity { get => Runtime.Current.Physics.Gravity; set => Runtime.Current.Physics.Gravity = value; }
    public static bool Raycast(Ray ray, float maxDistance, out RaycastHit hit) => Runtime.Current.Physics.Raycast(ray, maxDistance, out hit);
    /// <summary>The object a touch beginning at this screen point (y from the bottom) would tap, or null.</summary>
    public static GameObject? TapTarget(Vector2 screen, float width, float height) => Runtime.Current.Physics.PickTapTarget(screen, width, height);
}

/// <summary>The typed key-value store of the running game.</summary>
public static class Prefs
{
    static PreferenceStore P => Runtime.Current.Prefs;
    public static int GetInt(string key, int fallback = 0) => P.GetInt(key, fallback);
    public static float GetFloat(string key, float fallback = 0f) => P.GetFloat(key, fallback);
    public static string GetString(string key, string fallback = "") => P.GetString(key, fallback);
    /// <summary>The stored value, or <paramref name="fallback"/> when absent or outside [min, max] (logged).</summary>
    public static int GetInt(string key, int fallback, int min, int max) => P.GetInt(key, fallback, min, max);
    /// <summary>The stored value, or <paramref name="fallback"/> when absent, not a number or outside [min, max] (logged).</summary>
    public static float GetFloat(string key, float fallback, float min, float max) => P.GetFloat(key, fallback, min, max);
    public static void SetInt(string key, int v) => P.SetInt(key, v);
    public static void SetFloat(string key, float v) => P.SetFloat(key, v);
    public static void SetString(string key, string v) => P.SetString(key, v);
    public static bool HasKey(string key) => P.HasKey(key);
    public static void DeleteKey(string key) => P.DeleteKey(key);
}

/// <summary>Loading scenes by name or build index; loads happen after the current frame.</summary>
public static class Scenes
{
    public static void Load(string name) => Runtime.Current.Scenes.LoadScene(name);
    public static void Load(int buildIndex) => Runtime.Current.Scenes.LoadScene(buildIndex);
    public static Scene Active => Runtime.Current.Scenes.Active;
    public static string ActiveName => Runtime.Current.Scenes.Active.Name;
    public static int ActiveIndex => Runtime.Current.Scenes.Active.BuildIndex;
    public static int CountInBuild => Runtime.Current.Scenes.SceneCountInBuildSettings;
}

/// <summary>The shared uniform random generator (seeded in tests and replays).</summary>
public static class Rng
{
    public static int Range(int minInclusive, int maxExclusive) => Runtime.Current.Random.Range(minInclusive, maxExclusive);
    public static float Range(float min, float max) => Runtime.Current.Random.Range(min, max);
    public static float Value => Runtime.Current.Random.Value;
}

/// <summary>Master volume (0 mutes).</summary>
public static class AudioListener
{
    public static float Volume { get => Runtime.Current.Audio.MasterVolume; set => Runtime.Current.Audio.MasterVolume = value; }
}

public static class Application
{
    public static void Quit() => Runtime.Current.Quit();
    public static string? DataPath => Runtime.Current.DataDir;
    public static DateTime Now => Runtime.Current.Clock.Now;
}
