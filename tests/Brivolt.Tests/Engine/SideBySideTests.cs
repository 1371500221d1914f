/*
 * Checks that state reached through statics stays with the thread that set it. One test reflects
 * over the engine and game assemblies for static fields lacking ThreadStatic, another runs two
 * games at once and records what each sees, and the last does the same for log listeners.
 */
using System.Reflection;
using Brivolt.Engine;
using Brivolt.Game;

namespace Brivolt.Tests.Engine;

/// <summary>Games on different threads (tests side by side) each keep their own current runtime and singletons.</summary>
public class SideBySideTests
{
    static IEnumerable<FieldInfo> StaticFieldsHoldingGameState()
    {
        foreach (var asm in new[] { typeof(Runtime).Assembly, typeof(GameApp).Assembly })
            foreach (var t in asm.GetTypes())
                foreach (var f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.IsLiteral && !f.IsInitOnly && (typeof(Component).IsAssignableFrom(f.FieldType) || f.FieldType == typeof(Runtime)))
                        yield return f;
    }

    [Fact]
    public void Every_singleton_and_runtime_reference_is_per_thread()
    {
        var fields = StaticFieldsHoldingGameState().ToList();
        // Without this, a filter that matched nothing would let the check below pass.
        Assert.NotEmpty(fields);
        var shared = fields.Where(f => f.GetCustomAttribute<ThreadStaticAttribute>() is null)
            .Select(f => $"{f.DeclaringType!.FullName}.{f.Name}").ToList();
        Assert.Empty(shared);
    }

    sealed class Marker : Behaviour
    {
        /// <summary>
        /// Needs its own ThreadStatic, since the two games share this field and the reflection test
        /// does not scan this assembly.
        /// </summary>
        [ThreadStatic] public static Marker? Instance;
        public string owner = "";
        public override void Awake() => Instance = this;
    }

    [Fact]
    public async Task Two_games_on_two_threads_never_see_each_other()
    {
        // Holds each thread until both have built their host, so that loading and frames can
        // overlap.
        using var start = new Barrier(2);
        string Play(string name)
        {
            var rt = new Runtime(new RuntimeOptions { Random = new SeededRandom(1), GameAssemblies = [typeof(SideBySideTests).Assembly] });
            rt.Scenes.Register(name, 0, _ => new GameObject("M").AddComponent<Marker>().owner = name);
            using var host = new HeadlessHost(rt);
            start.SignalAndWait();
            host.Load(name);
            var seen = new List<string>();
            for (int i = 0; i < 30; i++)
            {
                host.Frame();
                // Both halves are read through statics, so a leak from the other game shows up in
                // the text.
                seen.Add(Runtime.Current.Scenes.Active.Name + "/" + Marker.Instance!.owner);
            }
            rt.Shutdown();
            // Thirty equal entries shrink to "A/A"; a single stray one would give something like
            // "A/A,B/A".
            return string.Join(",", seen.Distinct());
        }

        var a = Task.Factory.StartNew(() => Play("A"), TaskCreationOptions.LongRunning);
        var b = Task.Factory.StartNew(() => Play("B"), TaskCreationOptions.LongRunning);

        Assert.Equal("A/A", await a);
        Assert.Equal("B/B", await b);
    }

    [Fact]
    public void A_thread_hears_only_its_own_log_lines()
    {
        var mine = new List<string>();
        using (Log.ListenOnThisThread(mine.Add))
        {
            Log.Info("side-by-side: on the test thread");
            var other = new Thread(() => Log.Info("side-by-side: on another thread"));
            other.Start();
            // Joining inside the using block means the other line is written while listening is
            // still on, so only its thread can keep it out.
            other.Join();
        }
        Log.Info("side-by-side: after listening ended");

        Assert.Equal(new[] { "[info] side-by-side: on the test thread" }, mine);
    }
}
