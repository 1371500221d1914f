/*
 * Gives a test its own directory under the system temp path and collects the log lines raised on
 * the constructing thread until disposal. The list is locked on append and on read, and readers
 * get a copy.
 */
using Brivolt.Engine;

namespace Brivolt.Tests.Platform;

/// <summary>A fresh folder per test, removed afterwards, plus the log lines the test's own thread wrote meanwhile.</summary>
public sealed class TempFolder : IDisposable
{
    readonly List<string> _lines = new();
    readonly IDisposable _listening;

    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "brivolt-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        _listening = Log.ListenOnThisThread(OnLine);
    }

    public string Path { get; }

    public IReadOnlyList<string> LogLines { get { lock (_lines) return _lines.ToList(); } }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public string[] FileNames() =>
        Directory.GetFiles(Path).Select(f => System.IO.Path.GetFileName(f)).Order(StringComparer.Ordinal).ToArray();

    void OnLine(string line) { lock (_lines) _lines.Add(line); }

    public void Dispose()
    {
        _listening.Dispose();
        // A file still held open makes the delete throw IOException; swallowing it keeps cleanup
        // from failing a test that passed.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
