using Brivolt.Desktop.Audio;
using Brivolt.Desktop.Render;
using Brivolt.Engine;
using Brivolt.Game.Audio;
using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;
using Brivolt.Game;
using Brivolt.Game.Modes.Endless;
using Brivolt.Game.Modes.Random;
using Brivolt.Game.Campaign;
using Brivolt.Game.Looks;
using Brivolt.Game.Progress;
using Brivolt.Game.Services;
using Raylib_cs;

namespace Brivolt.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        StartupTimes.Mark("main entered");
        // Faults on other threads end the game with one line too, not a runtime dump.
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            Console.Error.WriteLine($"brivolt: stopped by an internal error: {(e.ExceptionObject as Exception)?.Message}");
            Environment.Exit(1);
        };
        if (args is [DisplayCheck.ProbeOption]) return DisplayCheck.RunProbe();
        return Run(args, Console.Out, Console.Error);
    }

    /// <summary>The whole program for a command line: 0 success, 1 the game failed, 2 bad command line.</summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        try
        {
            var parsed = CommandLine.Parse(args);
            if (!parsed.Ok) return BadCommandLine(parsed.Error!, stderr);
            var o = parsed.Options!;
            if (o.Help) { stdout.WriteLine(CommandLine.Usage); return 0; }
            if (o.ExportSounds != null) return ExportSounds(o.ExportSounds, stdout, stderr);
            if (o.InstallDesktopEntry) return InstallDesktopEntry(stdout, stderr);
            // Checked before the data folder is touched, so a typo costs nothing and prints only its line.
            if (o.Scene != null && UnknownScene(o.Scene) is { } sceneProblem) return BadCommandLine(sceneProblem, stderr);
            StartupTimes.Mark("scene name checked");
            ScriptedInput? script = null;
            if (o.Script != null)
            {
                var (loaded, error) = ScriptedInput.Load(o.Script);
                if (loaded == null) return BadCommandLine(error!, stderr);
                script = loaded;
            }
            int code = o.Headless ? RunHeadless(o, stdout, stderr) : RunWindowed(o, script, stderr);
            Log.Info($"shut down, exit code {code}");
            StartupTimes.Mark("shut down");
            return code;
        }
        catch (Exception e)
        {
            stderr.WriteLine($"brivolt: stopped by an internal error: {e.GetType().Name}: {e.Message}");
            // The details go to the log file only, so the console shows one line.
            bool console = Log.ToConsole;
            Log.ToConsole = false;
            Log.Error($"stopped by an internal error: {e}");
            Log.ToConsole = console;
            return 1;
        }
        finally
        {
            // Never throws: a log on a full disk only tells how many lines it lost.
            Log.CloseFile();
        }
    }

    /// <summary>One line saying what is wrong and where the options are told; exit code 2.</summary>
    public static int BadCommandLine(string problem, TextWriter stderr)
    {
        stderr.WriteLine($"brivolt: {CommandLine.OneLine(problem)}; {CommandLine.SeeHelp}");
        return 2;
    }

    /// <summary>The game's version as the build stamps it.</summary>
    public static string Version =>
        typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? typeof(Program).Assembly.GetName().Version?.ToString() ?? "unknown";

    static RuntimeOptions Prepare(LaunchOptions o, IAudioBackend? audio, IPlatform platform)
    {
        var dataDir = AppPaths.ResolveDataDir(o.DataDir, Environment.GetEnvironmentVariable);
        Log.OpenFile(AppPaths.LogPath(dataDir));
        DataFiles.RemoveStaleTemps(dataDir);
        var random = o.Seed is int seed ? new SeededRandom(seed) : new SeededRandom();
        // The seed goes in the log, so a time-seeded run can be repeated with --seed.
        Log.Info($"Brivolt {Version} on .NET {Environment.Version}, {System.Runtime.InteropServices.RuntimeInformation.OSDescription}");
        Log.Info($"starting: data folder {dataDir}, random seed {random.Seed}{(o.Autoplay ? ", autoplay" : "")}");
        var settings = GameSettings.Load(dataDir);
        var clock = new SystemClock();
        var webForms = new HttpWebForms(() => settings, () => platform.IsInternetReachable, dataDir);
        var services = new HostServices
        {
            Settings = settings,
            Platform = platform,
            RemoteConfig = HttpRemoteConfigClient.FromSettings(settings, dataDir),
            Account = new LocalProfileService(dataDir, settings.PlayerName, platform.SystemUserName, clock),
            Ads = new HouseAdNetwork(settings),
            WebForms = webForms,
        };
        // A level submitted while offline goes out as soon as a start finds the internet.
        webForms.SendKept();
        return new RuntimeOptions
        {
            DataDir = dataDir,
            Prefs = new PreferenceStore(AppPaths.PreferencesPath(dataDir)),
            Clock = clock,
            Random = random,
            Audio = audio,
            Services = new ServiceSet().Set(services),
        };
    }

    /// <summary>Paints every ball picture on a spare thread while the intro plays; disposing stops it.</summary>
    static IDisposable PaintLooksInBackground()
    {
        var stop = new CancellationTokenSource();
        var thread = new Thread(() =>
        {
            try { BallLooks.PaintAll(stop.Token); }
            catch (Exception e) { Log.Warn($"painting the ball pictures ahead failed: {e.Message}; they are painted when first shown"); }
        })
        { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "ball pictures" };
        thread.Start();
        return new Stopper(stop);
    }

    sealed class Stopper(CancellationTokenSource stop) : IDisposable
    {
        public void Dispose() => stop.Cancel();
    }

    /// <summary>What is wrong with the scene name, or null when the game knows it.</summary>
    static string? UnknownScene(string scene)
    {
        // A runtime without a data folder knows every scene and touches no file.
        var rt = GameApp.CreateRuntime(new RuntimeOptions());
        try
        {
            if (rt.Scenes.Has(scene)) return null;
            var known = rt.Scenes.Definitions.OrderBy(d => d.BuildIndex).Select(d => d.Name).ToList();
            string levels = $"{known.FirstOrDefault(n => n == "1")} … {known.LastOrDefault(n => n == "80")}";
            var others = known.Where(n => !int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out _));
            return $"unknown scene {Quote(scene)} (the scenes are the levels {levels} and {string.Join(", ", others)})";
        }
        finally
        {
            rt.Shutdown();
        }
    }

    static string Quote(string s) => s.Length <= 60 ? $"'{s}'" : $"'{s[..60]}…'";

    static int ExportSounds(string folder, TextWriter stdout, TextWriter stderr)
    {
        var (written, problem) = SoundExport.Write(folder);
        if (problem != null) { stderr.WriteLine($"brivolt: {CommandLine.OneLine(problem)}"); return 1; }
        stdout.WriteLine($"brivolt: wrote {written.Count} sound files to {Path.GetFullPath(folder)}");
        return 0;
    }

    static int InstallDesktopEntry(TextWriter stdout, TextWriter stderr)
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var dataHome = Brivolt.Desktop.Platform.DesktopEntry.DataHome(Environment.GetEnvironmentVariable, home);
        var command = Brivolt.Desktop.Platform.DesktopEntry.LaunchCommand(Environment.ProcessPath, typeof(Program).Assembly.Location);
        var (path, error) = Brivolt.Desktop.Platform.DesktopEntry.Install(dataHome, command);
        if (error != null) { stderr.WriteLine($"brivolt: {error}"); return 1; }
        stdout.WriteLine($"brivolt: added to the application menu ({path})");
        return 0;
    }

    static int RunHeadless(LaunchOptions o, TextWriter stdout, TextWriter stderr)
    {
        var prepared = Prepare(o, audio: null, new HeadlessPlatform(NetworkState.Available) { SystemUserName = NetworkState.UserName() });
        StartupTimes.Mark("settings, profile and services ready");
        var rt = GameApp.CreateRuntime(prepared);
        StartupTimes.Mark("runtime made");
        using var host = new HeadlessHost(rt);
        string scene = o.Scene ?? GameApp.StartScene;
        // A campaign level reports the first outcome of its first attempt, so runs can be checked.
        if (int.TryParse(scene, NumberStyles.None, CultureInfo.InvariantCulture, out int level) && level is >= 1 and <= 80)
        {
            return PlayLevel(host, level, o.Autoplay, o.Seconds, stdout, stderr);
        }

        using var trace = OpenTrace(o, rt, stderr, out bool traceFailed);
        if (traceFailed) return 1;
        if (scene == EndlessUI.PlayScene)
        {
            var run = EndlessRun.Play(host, o.Autoplay ? new EndlessBot() : null, o.Seconds);
            if (rt.LastSceneError != null) { stderr.WriteLine($"brivolt: {rt.LastSceneError}"); return 1; }
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"brivolt: endless{(o.Autoplay ? " with the bot" : "")}: {run.GameSeconds:0.##} s of game time, {run.Frames} frames, {run.Taps} taps, {run.Pieces} pieces, score {MathF.Floor(run.Score)}, ball at x={run.BallX:0.##}"));
            if (run.Died) stdout.WriteLine($"brivolt: the run ended on: {run.LastPieces}");
            stdout.WriteLine($"result: {run.Word}");
            return o.Autoplay && run.Died ? 1 : 0;
        }

        if (scene == SceneNames.RandomLevels)
        {
            // A bot plays the whole level unless told how long to play.
            float seconds = o.Autoplay && o.Seconds == CommandLine.DefaultSeconds ? RandomLevelsRun.LongestLevelSeconds : o.Seconds;
            var run = RandomLevelsRun.Play(host, o.Autoplay ? RandomLevelsRun.Bot() : null, seconds);
            if (rt.LastSceneError != null) { stderr.WriteLine($"brivolt: {rt.LastSceneError}"); return 1; }
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"brivolt: random level{(o.Autoplay ? " with the bot" : "")}: {run.GameSeconds:0.##} s of game time, {run.Frames} frames, {run.Taps} taps, {run.Pieces} pieces, ball at x={run.BallX:0.##}"));
            if (run.Died) stdout.WriteLine($"brivolt: the level ended on: {run.FatalPiece}");
            stdout.WriteLine($"result: {run.Word}");
            return o.Autoplay && !run.Finished ? 1 : 0;
        }

        host.Load(scene);
        if (rt.LastSceneError != null) { stderr.WriteLine($"brivolt: {rt.LastSceneError}"); return 1; }

        int frames = Math.Max(1, (int)MathF.Round(o.Seconds / host.FrameTime));
        int ran = 0;
        while (ran < frames && !rt.QuitRequested)
        {
            host.Frame();
            ran++;
            if (rt.LastSceneError != null) { stderr.WriteLine($"brivolt: {rt.LastSceneError}"); return 1; }
        }
        stdout.WriteLine($"brivolt: ran {ran} frames ({ran * host.FrameTime:0.##} s of game time), ending in scene {rt.Scenes.Active.Name}");
        return 0;
    }

    /// <summary>Plays campaign level N headless and reports its first outcome; a level that cannot be built names its fault and fails.</summary>
    public static int PlayLevel(HeadlessHost host, int level, bool autoplay, float seconds, TextWriter stdout, TextWriter stderr)
    {
        var rt = host.Runtime;
        var run = CampaignRun.Play(host, level, autoplay, seconds);
        if (rt.LastSceneError != null) { stderr.WriteLine($"brivolt: {rt.LastSceneError}"); return 1; }
        if (run.Outcome == CampaignOutcome.Unloadable) { stderr.WriteLine($"brivolt: level {level} could not be loaded: {run.LoadError}"); return 1; }
        stdout.WriteLine($"brivolt: level {level}{(autoplay ? " with its recorded solution" : "")}: {run.GameSeconds:0.##} s of game time, {run.Frames} frames, {run.Inputs} inputs");
        stdout.WriteLine($"result: {run.Word}");
        return autoplay && run.Outcome != CampaignOutcome.Finished ? 1 : 0;
    }

    /// <summary>The trace file of --trace, hooked to the runtime; null without the option. A file that cannot be made is reported.</summary>
    static StreamWriter? OpenTrace(LaunchOptions o, Runtime rt, TextWriter stderr, out bool failed)
    {
        failed = false;
        if (o.Trace == null) return null;
        try
        {
            var w = new StreamWriter(o.Trace, append: false) { AutoFlush = false };
            EndlessRun.TraceTo(rt, w);
            RandomLevelsRun.TraceTo(rt, w);
            return w;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"brivolt: cannot write the trace file {Quote(o.Trace)}: {e.Message}");
            failed = true;
            return null;
        }
    }

    static int RunWindowed(LaunchOptions o, ScriptedInput? script, TextWriter stderr)
    {
        // Asked before the sound device and the log, so a machine without a display hears one line only.
        string? glRenderer = null;
        if ((DisplayCheck.Problem(Environment.GetEnvironmentVariable) ?? DisplayCheck.OpenGlProblem(out glRenderer)) is { } noDisplay)
        {
            stderr.WriteLine($"brivolt: {noDisplay}");
            return 1;
        }
        StartupTimes.Mark("display checked");
        // raylib reports every texture and buffer it makes; only its warnings and errors matter here.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        using var audio = new RaylibAudio();
        // With a sound device, every sound is made on worker threads while the first scene loads.
        if (audio.Ready) foreach (var (clip, _) in SoundBank.All) clip.Prepare();
        StartupTimes.Mark("sound device open");
        var rt = GameApp.CreateRuntime(Prepare(o, audio, new Platform.DesktopPlatform()));
        StartupTimes.Mark("runtime made");
        if (audio.DeviceMissingNote is { } silent) Log.Warn(silent);
        // A logout or Ctrl+C ends the loop like the close button, so the last play time is written.
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; rt.Quit(); });
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; rt.Quit(); });
        try
        {
            string scene = o.Scene ?? GameApp.StartScene;
            using var trace = OpenTrace(o, rt, stderr, out bool traceFailed);
            if (traceFailed) return 1;
            rt.Scenes.LoadImmediately(scene);
            if (rt.LastSceneError != null) { stderr.WriteLine($"brivolt: {rt.LastSceneError}"); return 1; }
            StartupTimes.Mark($"scene {scene} built");

            bool software = DisplayCheck.IsSoftware(glRenderer);
            if (glRenderer != null) Log.Info($"window: drawn by {glRenderer}{(software ? " on the processor; edges are not multisampled" : "")}");
            if (software) DisplayCheck.LimitSoftwareThreads();
            if (WindowHost.Open(o.Window.W, o.Window.H, multisample: !software) is { } problem)
            {
                stderr.WriteLine($"brivolt: {problem}");
                return 1;
            }
            StartupTimes.Mark("window open");
            try
            {
                using var renderer = new DesktopRenderer(rt, DesktopRenderer.DefaultFontFolder);
                StartupTimes.Mark("renderer ready");
                IDisposable? painting = null, rehearsal = null;
                void Aside()
                {
                    StartupTimes.Mark("first frames shown");
                    painting = PaintLooksInBackground();
                    // The intro's seconds are idle: the menu and the next level are played once aside meanwhile.
                    if (scene == GameApp.StartScene) rehearsal = Rehearsal.Start(Rehearsal.NextLevel(rt.Prefs.GetInt(PrefKeys.ReachedLevel)));
                }
                try
                {
                    var host = new WindowHost(rt) { Script = script, Autoplay = o.Autoplay ? new AutoplayInput() : null, FirstFramesShown = Aside };
                    bool ok = host.Run(renderer, o.Screenshot, o.Frames, stderr);
                    if (ok && o.Screenshot != null) Log.Info($"screenshot saved to {Path.GetFullPath(o.Screenshot)}");
                    return ok ? 0 : 1;
                }
                finally
                {
                    painting?.Dispose();
                    rehearsal?.Dispose();
                }
            }
            finally
            {
                Raylib.CloseWindow();
            }
        }
        finally
        {
            rt.Shutdown();
        }
    }
}
