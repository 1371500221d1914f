using System.Globalization;
using System.Text;
using Brivolt.Engine;
using Brivolt.Game.Track.Kinds;

namespace Brivolt.Game.Modes.Design;

/// <summary>A designed level as kept in the data folder: its name and each placed slot's tag and height, in track order.</summary>
public sealed record SavedDesign(string Id, string Name, IReadOnlyList<(string Tag, int Height)> Pieces);

/// <summary>
/// The player's designed levels in the data folder's "designs" folder, one file each, named by number so the
/// player's own name for a level never becomes part of a path. Damaged files are logged and left alone.
/// </summary>
public sealed class DesignLibrary
{
    public const string FolderName = "designs";
    public const string Header = "brivolt design 1";
    public const int MaxNameLength = 40, MaxDesigns = 500;
    public static readonly FileKind FileKind = new("design file", 64 * 1024);
    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    readonly string? _folder;

    public DesignLibrary(string? dataDir) => _folder = string.IsNullOrEmpty(dataDir) ? null : Path.Combine(dataDir, FolderName);

    string PathOf(string id) => Path.Combine(_folder!, id + ".txt");

    static bool ValidId(string id) => id.Length == 10 && id.StartsWith("design", StringComparison.Ordinal) && id[6..].All(char.IsAsciiDigit);

    /// <summary>Every readable design, newest number first.</summary>
    public List<SavedDesign> All()
    {
        var found = new List<SavedDesign>();
        if (_folder == null || !Directory.Exists(_folder)) return found;
        IEnumerable<string> files;
        try { files = Directory.EnumerateFiles(_folder, "design*.txt").ToList(); }
        catch (Exception e) { Log.Warn($"designs folder {_folder} cannot be listed ({e.Message})"); return found; }
        foreach (var file in files.Order(StringComparer.Ordinal).Reverse())
        {
            var id = Path.GetFileNameWithoutExtension(file);
            if (ValidId(id) && Load(id) is { } d) found.Add(d);
        }
        return found;
    }

    public SavedDesign? Load(string id)
    {
        if (_folder == null || !ValidId(id)) return null;
        var path = PathOf(id);
        var read = DataFiles.Read(path, FileKind);
        if (read.State == FileState.Missing) return null;
        if (!read.Ok) { Log.Warn($"design file {path} {read.Problem}; left as it is"); return null; }
        string text;
        try { text = StrictUtf8.GetString(read.Bytes); }
        catch (DecoderFallbackException) { Log.Warn($"design file {path} is not UTF-8 text; left as it is"); return null; }
        var (design, problem) = Parse(id, text);
        if (problem != null) Log.Warn($"design file {path}: {problem}; left as it is");
        return design;
    }

    /// <summary>Reads a design's text; the problem names the first bad line.</summary>
    public static (SavedDesign? design, string? problem) Parse(string id, string text)
    {
        var lines = text.Replace("\r", "").Split('\n');
        if (lines.Length == 0 || lines[0] != Header) return (null, "line 1: not a design file");
        string name = "";
        var pieces = new List<(string, int)>();
        for (int i = 1; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.Length == 0) continue;
            if (line.StartsWith("name ", StringComparison.Ordinal)) { name = CleanName(line[5..]); continue; }
            var parts = line.Split(' ');
            if (parts.Length != 3 || parts[0] != "piece") return (null, $"line {i + 1}: expected 'piece TAG HEIGHT'");
            string tag = parts[1];
            if (tag != "Empty" && PalettePieces.ByTag(tag) == null) return (null, $"line {i + 1}: unknown piece {Log.Value(tag)}");
            if (!int.TryParse(parts[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int h) || h < -3 || h > 3)
                return (null, $"line {i + 1}: height {Log.Value(parts[2])} is not a whole number from -3 to 3");
            if (pieces.Count >= PalettePieces.MaxPieces) return (null, $"line {i + 1}: more than {PalettePieces.MaxPieces} pieces");
            pieces.Add((tag, h));
        }
        return (new SavedDesign(id, name, pieces), null);
    }

    public static string Write(SavedDesign d)
    {
        var sb = new StringBuilder();
        sb.Append(Header).Append('\n');
        sb.Append("name ").Append(CleanName(d.Name)).Append('\n');
        foreach (var (tag, h) in d.Pieces) sb.Append("piece ").Append(tag).Append(' ').Append(h.ToString(CultureInfo.InvariantCulture)).Append('\n');
        return sb.ToString();
    }

    /// <summary>A name fit for one line: control characters dropped, blanks trimmed, at most 40 letters.</summary>
    public static string CleanName(string? name)
    {
        var s = new string((name ?? "").Where(c => !char.IsControl(c)).ToArray()).Trim();
        return s.Length > MaxNameLength ? s[..MaxNameLength] : s;
    }

    /// <summary>A fresh id after the highest one in the folder.</summary>
    public string? NewId()
    {
        if (_folder == null) return null;
        int next = 1;
        try
        {
            if (Directory.Exists(_folder))
                // Anything already bearing a number takes it, a folder of that name too.
                foreach (var f in Directory.EnumerateFileSystemEntries(_folder, "design*.txt"))
                {
                    var id = Path.GetFileNameWithoutExtension(f);
                    if (ValidId(id)) next = Math.Max(next, int.Parse(id[6..], CultureInfo.InvariantCulture) + 1);
                }
        }
        catch (Exception) { return null; }
        return next > 9999 || next > MaxDesigns * 20 ? null : string.Create(CultureInfo.InvariantCulture, $"design{next:0000}");
    }

    /// <summary>Writes the saved level whole; false (and logged) when it could not be kept.</summary>
    public bool Save(SavedDesign d)
    {
        if (_folder == null || !ValidId(d.Id)) return false;
        var problem = DataFiles.WriteWhole(PathOf(d.Id), Encoding.UTF8.GetBytes(Write(d)));
        if (problem == null) return true;
        Log.Warn($"design file {PathOf(d.Id)} could not be written: {problem}");
        return false;
    }

    public bool Rename(string id, string name) => Load(id) is { } d && Save(d with { Name = CleanName(name) });

    public bool Delete(string id)
    {
        if (_folder == null || !ValidId(id)) return false;
        var problem = DataFiles.Delete(PathOf(id));
        if (problem != null) Log.Warn($"design file {PathOf(id)} could not be removed: {problem}");
        return problem == null;
    }
}
