using System.Globalization;
using System.Text;
using Brivolt.Engine;
using Brivolt.Game.Levels;
using Brivolt.Game.Track;
using Brivolt.Game.Track.Kinds;

namespace Brivolt.Game.Modes.Design;

/// <summary>A designed level as the editor lays it out: its name and each placed slot's tag and height, in track order.</summary>
public sealed record SavedDesign(string Id, string Name, IReadOnlyList<(string Tag, int Height)> Pieces);

/// <summary>One entry of the player's levels folder: a level that reads, or the file that does not and why.</summary>
public sealed record DesignListing(string Id, SavedDesign? Design, string? Problem);

/// <summary>
/// The player's designed levels in the data folder's "designs" folder, one level file each (the campaign's own text),
/// named by number so the player's own name for a level never becomes part of a path. Files of the first kept form
/// ("brivolt design 1") are read too and rewritten as level files. Damaged files are logged and left alone.
/// </summary>
public sealed class DesignLibrary
{
    public const string FolderName = "designs";
    public const string Extension = ".lvl";
    /// <summary>The first form designs were kept in: a name line and a tag and height per piece.</summary>
    public const string OldHeader = "brivolt design 1";
    public const string OldExtension = ".txt";
    public const int MaxNameLength = 40, MaxDesigns = 500;
    /// <summary>Where the ball starts on the start platform, as the editor's test ball does.</summary>
    public const float StartX = -4f;
    public const float FinishGroundLength = 4f;
    public static readonly FileKind OldFileKind = new("design file", 64 * 1024);
    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    readonly string? _folder;

    public DesignLibrary(string? dataDir) => _folder = string.IsNullOrEmpty(dataDir) ? null : Path.Combine(dataDir, FolderName);

    public string? PathOf(string id) => _folder == null ? null : Path.Combine(_folder, id + Extension);
    string OldPathOf(string id) => Path.Combine(_folder!, id + OldExtension);

    static bool ValidId(string id) => id.Length == 10 && id.StartsWith("design", StringComparison.Ordinal) && id[6..].All(char.IsAsciiDigit);
    static int Number(string id) => int.Parse(id[6..], CultureInfo.InvariantCulture);

    /// <summary>Every readable design, newest number first.</summary>
    public List<SavedDesign> All() => List().Where(l => l.Design != null).Select(l => l.Design!).ToList();

    /// <summary>Every design file, newest number first: the ones that read, and the damaged ones with their problem.</summary>
    public List<DesignListing> List()
    {
        var found = new List<DesignListing>();
        foreach (var id in Ids())
        {
            var (design, problem) = Read(id);
            if (design != null || problem != null) found.Add(new DesignListing(id, design, problem));
        }
        return found;
    }

    IEnumerable<string> Ids()
    {
        if (_folder == null || !Directory.Exists(_folder)) return Array.Empty<string>();
        try
        {
            return Directory.EnumerateFiles(_folder, "design*")
                .Where(f => f.EndsWith(Extension, StringComparison.Ordinal) || f.EndsWith(OldExtension, StringComparison.Ordinal))
                .Select(Path.GetFileNameWithoutExtension).OfType<string>().Where(ValidId)
                .Distinct().Order(StringComparer.Ordinal).Reverse().ToList();
        }
        catch (Exception e) { Log.Warn($"designs folder {_folder} cannot be listed ({e.Message})"); return Array.Empty<string>(); }
    }

    public SavedDesign? Load(string id) => Read(id).design;

    /// <summary>A design by id with the problem of its file, if any; an old-form file is rewritten as a level file on the way.</summary>
    public (SavedDesign? design, string? problem) Read(string id)
    {
        if (_folder == null || !ValidId(id)) return (null, null);
        var path = PathOf(id)!;
        var read = DataFiles.Read(path, LevelDocument.FileKind);
        if (read.State == FileState.Missing) return Migrate(id);
        if (!read.Ok) return Damaged(path, $"the file {read.Problem}");
        string text;
        try { text = StrictUtf8.GetString(read.Bytes); }
        catch (DecoderFallbackException) { return Damaged(path, "it is not UTF-8 text"); }
        var (design, problem) = FromLevel(id, text, path);
        return problem != null ? Damaged(path, problem) : (design, null);
    }

    static (SavedDesign?, string?) Damaged(string path, string problem)
    {
        Log.Warn($"design file {path}: {problem}; left as it is");
        return (null, problem);
    }

    /// <summary>An old-form design is written again as a level file; the old file goes only once the new one reads back the same.</summary>
    (SavedDesign?, string?) Migrate(string id)
    {
        var old = OldPathOf(id);
        var read = DataFiles.Read(old, OldFileKind);
        if (read.State == FileState.Missing) return (null, null);
        if (!read.Ok) return Damaged(old, $"the file {read.Problem}");
        string text;
        try { text = StrictUtf8.GetString(read.Bytes); }
        catch (DecoderFallbackException) { return Damaged(old, "it is not UTF-8 text"); }
        var (design, problem) = ParseOld(id, text);
        if (design == null) return Damaged(old, problem!);
        if (Save(design) && Read(id).design is { } back && Same(back, Normalised(design)))
        {
            var gone = DataFiles.Delete(old);
            if (gone != null) Log.Warn($"design file {old} was kept as a level file but could not be removed: {gone}");
            else Log.Info($"design file {old} is now the level file {PathOf(id)}");
            return (back, null);
        }
        // The new file could not be written (or read back): the old one stays and is read again next time.
        return (design, null);
    }

    static bool Same(SavedDesign a, SavedDesign b) => a.Name == b.Name && a.Pieces.SequenceEqual(b.Pieces);

    // ---------------------------------------------------------------- as a level

    /// <summary>The height a piece of this tag is kept at: where the editor can move it, else where it is placed.</summary>
    public static int KeptHeight(string tag, int height)
    {
        if (tag == PalettePieces.GapTag) return 0;
        if (LevelDesign.HeightRange(tag) is var (min, max)) return (int)Math.Clamp(height, min, max);
        return (int)(PalettePieces.ByTag(tag)?.Y ?? 0f);
    }

    static SavedDesign Normalised(SavedDesign d) =>
        d with { Name = CleanName(d.Name), Pieces = d.Pieces.Select(p => (p.Tag, KeptHeight(p.Tag, p.Height))).ToList() };

    /// <summary>
    /// The design as a level: the start platform the editor stands on, each slot a designed piece laid end to end
    /// from the editor's first anchor, and a finish on a short ground as low as the last piece can take the ball.
    /// </summary>
    public static LevelDocument ToLevel(SavedDesign d)
    {
        var doc = new LevelDocument { Number = Math.Max(1, ValidId(d.Id) ? Number(d.Id) : 1), Title = CleanName(d.Name), Path = d.Id };
        doc.Pieces.Add(new LevelPiece("start", "start1", StartX, 0f, 1f, new Dictionary<string, string>()) { LengthGiven = false });
        doc.Pieces.Add(new LevelPiece("ground", "ground1", -10f, 0f, 25f, new Dictionary<string, string>()));
        float anchor = LevelDesign.StartPoint.X;
        float endY = 0f;
        int n = 0;
        foreach (var (tag, height) in d.Pieces)
        {
            float len = tag == PalettePieces.GapTag ? PalettePieces.PlaceholderLength : PalettePieces.ByTag(tag)!.Length;
            int y = KeptHeight(tag, height);
            doc.Pieces.Add(new LevelPiece("design", $"design{++n}", anchor - 1f, y, len, new Dictionary<string, string> { ["kind"] = tag }));
            if (tag != PalettePieces.GapTag) endY = LowestEnd(tag, y);
            anchor += len;
        }
        float end = anchor - 1f;
        doc.Pieces.Add(new LevelPiece("ground", "ground2", end, endY, FinishGroundLength, new Dictionary<string, string>()));
        doc.Pieces.Add(new LevelPiece("finish", "finish1", end + 1f, 0f, 1f, new Dictionary<string, string>()) { LengthGiven = false });
        return doc;
    }

    /// <summary>The lowest the ball can leave a piece at: a sinking piece's low end, else its height; the finish ground lies there.</summary>
    static float LowestEnd(string tag, float y) => tag switch
    {
        "ShortDown" or "ShortDownSpike" => y - 1f,
        "StopGround" => StopGround.LowestRest,
        "SelfGround" => 0f,
        _ => y,
    };

    /// <summary>Reads a kept level's text back into its design: its title and its designed pieces in track order.</summary>
    public static (SavedDesign? design, string? problem) FromLevel(string id, string text, string path = "")
    {
        var (doc, problems) = LevelDocument.Read(text, path);
        if (problems.Count > 0) return (null, $"line {problems[0].Line}: {problems[0].What}");
        var pieces = doc.Pieces.Where(p => p.Kind == "design").OrderBy(p => p.X).ToList();
        if (pieces.Count > PalettePieces.MaxPieces) return (null, $"line {pieces[PalettePieces.MaxPieces].Line}: more than {PalettePieces.MaxPieces} pieces");
        var kept = pieces.Select(p => (p.Text("kind", ""), KeptHeight(p.Text("kind", ""), (int)MathF.Round(p.Y)))).ToList();
        return (new SavedDesign(id, CleanName(doc.Title), kept), null);
    }

    public static string Write(SavedDesign d) =>
        "# A level made in Brivolt's level editor: the start, each piece of it in track order, the finish.\n" + LevelText.Write(ToLevel(d));

    /// <summary>The level of a kept design, as written, to play; its first problem throws a <see cref="LevelFormatException"/>.</summary>
    public LevelDocument LevelOf(string id)
    {
        if (_folder == null || !ValidId(id)) throw new LevelFormatException(id, 0, "no such level");
        // An old-form design becomes a level file first.
        if (!File.Exists(PathOf(id)!)) Read(id);
        return LevelDocument.Load(PathOf(id)!);
    }

    /// <summary>Reads a design's text in its first form; the problem names the first bad line.</summary>
    public static (SavedDesign? design, string? problem) ParseOld(string id, string text)
    {
        var lines = text.Replace("\r", "").Split('\n');
        if (lines.Length == 0 || lines[0] != OldHeader) return (null, "line 1: not a design file");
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
            if (tag != PalettePieces.GapTag && PalettePieces.ByTag(tag) == null) return (null, $"line {i + 1}: unknown piece {Log.Value(tag)}");
            if (!int.TryParse(parts[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int h) || h < -3 || h > 3)
                return (null, $"line {i + 1}: height {Log.Value(parts[2])} is not a whole number from -3 to 3");
            if (pieces.Count >= PalettePieces.MaxPieces) return (null, $"line {i + 1}: more than {PalettePieces.MaxPieces} pieces");
            pieces.Add((tag, h));
        }
        return (new SavedDesign(id, name, pieces), null);
    }

    /// <summary>A name fit for a level's title: control characters, quotes and # dropped, blanks trimmed, at most 40 letters.</summary>
    public static string CleanName(string? name)
    {
        var s = new string((name ?? "").Where(c => !char.IsControl(c) && c is not ('"' or '#')).ToArray()).Trim();
        return s.Length > MaxNameLength ? s[..MaxNameLength].TrimEnd() : s;
    }

    /// <summary>A fresh id after the highest one in the folder.</summary>
    public string? NewId()
    {
        if (_folder == null) return null;
        int next = 1;
        try
        {
            if (Directory.Exists(_folder))
                // Anything already bearing a number takes it, a folder of that name too, in either form.
                foreach (var f in Directory.EnumerateFileSystemEntries(_folder, "design*"))
                {
                    var id = Path.GetFileNameWithoutExtension(f);
                    if (ValidId(id)) next = Math.Max(next, Number(id) + 1);
                }
        }
        catch (Exception) { return null; }
        return next > 9999 || next > MaxDesigns * 20 ? null : string.Create(CultureInfo.InvariantCulture, $"design{next:0000}");
    }

    /// <summary>Writes the kept level whole (temp file, then renamed); false (and logged) when it could not be kept.</summary>
    public bool Save(SavedDesign d)
    {
        if (_folder == null || !ValidId(d.Id)) return false;
        var path = PathOf(d.Id)!;
        var problem = DataFiles.WriteWhole(path, Encoding.UTF8.GetBytes(Write(d)));
        if (problem == null) return true;
        Log.Warn($"design file {path} could not be written: {problem}");
        return false;
    }

    public bool Rename(string id, string name) => Load(id) is { } d && Save(d with { Name = CleanName(name) });

    public bool Delete(string id)
    {
        if (_folder == null || !ValidId(id)) return false;
        var problem = DataFiles.Delete(PathOf(id)!);
        if (problem == null && File.Exists(OldPathOf(id))) problem = DataFiles.Delete(OldPathOf(id));
        if (problem != null) Log.Warn($"design file {PathOf(id)} could not be removed: {problem}");
        return problem == null;
    }
}
