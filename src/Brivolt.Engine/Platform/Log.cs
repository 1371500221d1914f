using System.Globalization;
using System.Text;

namespace Brivolt.Engine;

/// <summary>
/// The debug log: console plus an optional file in the data folder. Never throws: a line that cannot be
/// written to the file is counted, the first failure and the total are told once on the console.
/// </summary>
public static class Log
{
    /// <summary>Longest piece of outside text (a file's value, a setting) copied into one line.</summary>
    public const int MaxValueChars = 200;

    /// <summary>A log file this large at start is kept as "brivolt.log.old" and a new one begun.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    // Replaces what UTF-8 cannot carry (a lone surrogate) instead of throwing on it.
    static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    static readonly object Gate = new();
    static Stream? _file;
    static string? _filePath;
    static int _failedLines;

    /// <summary>Every line of every thread also goes here.</summary>
    public static event Action<string>? Line;

    // Listeners that hear only the lines written on their own thread: a test hears its own game, not its neighbours'.
    [ThreadStatic] static List<Action<string>>? _threadListeners;

    /// <summary>Sends the lines written on this thread to <paramref name="listener"/> until the result is disposed.</summary>
    public static IDisposable ListenOnThisThread(Action<string> listener)
    {
        var list = _threadListeners ??= new List<Action<string>>();
        list.Add(listener);
        return new ThreadListening(list, listener);
    }

    sealed class ThreadListening(List<Action<string>> list, Action<string> listener) : IDisposable
    {
        public void Dispose() { lock (list) list.Remove(listener); }
    }

    public static bool ToConsole { get; set; } = true;

    // A rehearsal on a spare thread plays scenes nobody sees: its lines would only confuse the log.
    [ThreadStatic] static bool _quietHere;

    /// <summary>Until the result is disposed, lines written on this thread go nowhere.</summary>
    public static IDisposable QuietOnThisThread()
    {
        _quietHere = true;
        return new Unquiet();
    }

    sealed class Unquiet : IDisposable
    {
        public void Dispose() => _quietHere = false;
    }

    /// <summary>Lines that could not be written to the log file since it was opened.</summary>
    public static int FailedLines { get { lock (Gate) return _failedLines; } }

    public static void OpenFile(string path)
    {
        string? startedAnew = null;
        lock (Gate)
        {
            CloseLocked();
            try
            {
                if (DataFiles.IsRegularFile(path) && new FileInfo(path).Length > MaxFileBytes)
                {
                    File.Move(path, path + ".old", overwrite: true);
                    startedAnew = path + ".old";
                }
            }
            catch (Exception e)
            {
                Console(Clean($"[log] cannot start a new log file beside {path}: {e.Message}"));
            }
            _file = DataFiles.OpenAppend(path, out var problem);
            if (_file == null) Console(Clean($"[log] cannot open log file {path}: {problem}"));
            else _filePath = path;
        }
        if (startedAnew != null) Info($"log file {path} passed {MaxFileBytes} bytes; the earlier lines are kept as {startedAnew}");
    }

    /// <summary>Closes the file, telling the console once how many lines did not reach it.</summary>
    public static void CloseFile()
    {
        lock (Gate) CloseLocked();
    }

    static void CloseLocked()
    {
        if (_file != null)
        {
            try { _file.Dispose(); }
            catch { /* a full disk fails the last flush too; every line was already counted */ }
        }
        if (_failedLines > 0)
            Console($"[log] {_failedLines} log line(s) could not be written to {Clean(_filePath ?? "the log file")}");
        _file = null;
        _filePath = null;
        _failedLines = 0;
    }

    public static void Info(string message) => Write("info", message);
    public static void Warn(string message) => Write("warn", message);
    public static void Error(string message) => Write("error", message);

    /// <summary>
    /// Outside text made safe for a log line: quoted, control characters and lone surrogates escaped,
    /// and cut to <see cref="MaxValueChars"/> characters with the length left out said.
    /// </summary>
    public static string Value(string? text)
    {
        if (text is null) return "(none)";
        var sb = new StringBuilder(Math.Min(text.Length, MaxValueChars) + 16);
        sb.Append('"');
        int i = 0, shown = 0;
        for (; i < text.Length && shown < MaxValueChars; i++, shown++)
        {
            char c = text[i];
            switch (c)
            {
                case '\\': sb.Append(@"\\"); continue;
                case '"': sb.Append("\\\""); continue;
                case '\n': sb.Append(@"\n"); continue;
                case '\r': sb.Append(@"\r"); continue;
                case '\t': sb.Append(@"\t"); continue;
            }
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                sb.Append(c).Append(text[++i]);
            else if (char.IsSurrogate(c) || char.IsControl(c) || c is '\u2028' or '\u2029')
                sb.Append(@"\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        sb.Append('"');
        if (i < text.Length) sb.Append(CultureInfo.InvariantCulture, $" (cut, {text.Length - i} more characters)");
        return sb.ToString();
    }

    static void Write(string level, string message)
    {
        if (_quietHere) return;
        var line = Clean($"[{level}] {message ?? ""}");
        lock (Gate)
        {
            if (ToConsole) Console(line);
            if (_file != null)
            {
                try
                {
                    var stamp = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
                    DataFiles.Append(_file, _filePath!, Utf8.GetBytes($"{stamp} {line}\n"));
                }
                catch (Exception e)
                {
                    if (_failedLines++ == 0)
                        Console(Clean($"[log] cannot write to log file {_filePath}: {e.Message}; the game goes on, failed lines are counted"));
                }
            }
        }
        try { Line?.Invoke(line); }
        catch { /* a listener's fault is not the game's */ }
        if (_threadListeners is { Count: > 0 } mine)
        {
            Action<string>[] now;
            lock (mine) now = mine.ToArray();
            foreach (var l in now)
            {
                try { l(line); }
                catch { /* a listener's fault is not the game's */ }
            }
        }
    }

    static void Console(string line)
    {
        try { System.Console.Error.WriteLine(line); }
        catch { /* a closed console must not take the game down */ }
    }

    /// <summary>
    /// One line per message: further lines are indented so they can never pass for a line of their own,
    /// and characters that are not text are escaped.
    /// </summary>
    static string Clean(string line)
    {
        StringBuilder? sb = null;
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            string? replacement = null;
            if (c == '\n') replacement = "\n    ";
            else if (c == '\r') replacement = i + 1 < line.Length && line[i + 1] == '\n' ? "" : @"\r";
            else if (char.IsHighSurrogate(c) && i + 1 < line.Length && char.IsLowSurrogate(line[i + 1]))
            {
                sb?.Append(c).Append(line[i + 1]);
                i++;
                continue;
            }
            else if ((char.IsControl(c) && c != '\t') || char.IsSurrogate(c) || c is '\u2028' or '\u2029')
                replacement = @"\u" + ((int)c).ToString("X4", CultureInfo.InvariantCulture);

            if (replacement == null) { sb?.Append(c); continue; }
            sb ??= new StringBuilder(line, 0, i, line.Length + 16);
            sb.Append(replacement);
        }
        return sb?.ToString() ?? line;
    }
}
