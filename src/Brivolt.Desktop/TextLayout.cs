using System.Text;

namespace Brivolt.Desktop;

/// <summary>Breaks text into lines that fit a width, given a way to measure a run of text.</summary>
public static class TextLayout
{
    /// <summary>
    /// Lines of <paramref name="text"/>: explicit line breaks always split; with a positive
    /// <paramref name="maxWidth"/> words wrap at spaces, and a word wider than a whole line is cut between letters.
    /// </summary>
    public static List<string> Wrap(string? text, float maxWidth, Func<string, float> measure)
    {
        var lines = new List<string>();
        var paragraphs = (text ?? "").Replace("\r\n", "\n").Replace('\r', '\n').Split('\n');
        foreach (var para in paragraphs)
        {
            if (maxWidth <= 0 || measure(para) <= maxWidth) { lines.Add(para); continue; }
            var line = new StringBuilder();
            foreach (var word in para.Split(' '))
            {
                string candidate = line.Length == 0 ? word : line + " " + word;
                if (measure(candidate) <= maxWidth) { line.Clear().Append(candidate); continue; }
                if (line.Length > 0) { lines.Add(line.ToString()); line.Clear(); }
                if (measure(word) <= maxWidth) { line.Append(word); continue; }
                // A word longer than the line (a long name, a link): cut it where it must be cut.
                foreach (var piece in SplitLetters(word))
                {
                    if (line.Length > 0 && measure(line + piece) > maxWidth) { lines.Add(line.ToString()); line.Clear(); }
                    line.Append(piece);
                }
            }
            lines.Add(line.ToString());
        }
        return lines;
    }

    // Whole text elements, so a surrogate pair or an accent never splits across lines.
    static IEnumerable<string> SplitLetters(string word)
    {
        var e = System.Globalization.StringInfo.GetTextElementEnumerator(word);
        while (e.MoveNext()) yield return (string)e.Current;
    }
}
