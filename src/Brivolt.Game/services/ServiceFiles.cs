using System.Text;
using Brivolt.Engine;

namespace Brivolt.Game.Services;

/// <summary>The online services' own files in the data folder (profile, cached remote switches), through the game's file layer.</summary>
public static class ServiceFiles
{
    public const string ProfileFileName = "profile.json";
    public const string RemoteConfigCacheFileName = "remote-config.json";
    public const int MaxBytes = 256 * 1024;

    public static readonly FileKind Kind = new("service file", MaxBytes);

    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public enum ReadResult { Read, Missing, Unreadable, Damaged }

    /// <summary>Reads a UTF-8 text file of at most <see cref="MaxBytes"/>; <paramref name="error"/> says why not.</summary>
    public static ReadResult TryRead(string path, out string text, out string error)
    {
        text = "";
        error = "";
        var read = DataFiles.Read(path, Kind);
        switch (read.State)
        {
            case FileState.Missing: return ReadResult.Missing;
            case FileState.Unreadable: error = read.Problem ?? "cannot be read"; return ReadResult.Unreadable;
            case FileState.Damaged: error = read.Problem ?? "is damaged"; return ReadResult.Damaged;
        }
        try
        {
            text = StrictUtf8.GetString(read.Bytes);
            return ReadResult.Read;
        }
        catch (DecoderFallbackException e)
        {
            error = e.Message;
            return ReadResult.Damaged;
        }
    }

    /// <summary>Replaces the file whole; false (and logged) on failure.</summary>
    public static bool Write(string path, string text)
    {
        var problem = DataFiles.WriteWhole(path, Encoding.UTF8.GetBytes(text));
        if (problem is null) return true;
        Log.Warn($"{Kind.Name} {path} could not be written: {problem}");
        return false;
    }

    /// <summary>Moves a damaged file aside to "*.bad" so a fresh one can start; returns where it went, or null.</summary>
    public static string? KeepAside(string path)
    {
        var moved = DataFiles.MoveAside(path, keepOlder: false, out var problem);
        if (moved is null) Log.Warn($"could not move {path} aside: {problem}");
        return moved;
    }
}
