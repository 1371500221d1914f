/*
 * Checks line wrapping and the set of characters the font is loaded with. TextLayout.Wrap takes
 * the measuring function as an argument, so the tests pass a fixed-width one and need no font. The
 * second test reads TextPainter.Codepoints alone.
 */
using Brivolt.Desktop;
using Brivolt.Desktop.Render;

namespace Brivolt.Tests.Desktop;

public sealed class TextLayoutTests
{
    // Every UTF-16 unit is 10 pixels wide: easy to reason about, and a surrogate pair is 20.
    static float Measure(string s) => s.Length * 10f;

    /// <summary>
    /// At width 90 "one two" takes 70 and adding " three" would make 130, so the line breaks;
    /// "three four" would be 100, so it breaks again. A letter with its combining accent counts 20,
    /// so two fit in 40 and the accent stays with its letter.
    /// </summary>
    [Theory]
    [InlineData("hello world", 1000f, "hello world")]
    [InlineData("hello world", 60f, "hello|world")]
    [InlineData("hello world", 110f, "hello world")]
    [InlineData("one two three four", 90f, "one two|three|four")]
    [InlineData("abcdefghij", 40f, "abcd|efgh|ij")]
    [InlineData("ab abcdefghij", 40f, "ab|abcd|efgh|ij")]
    [InlineData("first\nsecond", 0f, "first|second")]
    [InlineData("first\r\nsecond\rthird", 1000f, "first|second|third")]
    [InlineData("a\n\nb", 1000f, "a||b")]
    [InlineData("", 100f, "")]
    [InlineData("no wrap without a width", 0f, "no wrap without a width")]
    [InlineData("😀😀😀", 30f, "😀|😀|😀")]
    [InlineData("e\u0301e\u0301e\u0301", 40f, "e\u0301e\u0301|e\u0301")]
    public void Lines_fit_the_width_and_break_only_between_letters(string text, float width, string expected)
    {
        var lines = TextLayout.Wrap(text, width, Measure);

        Assert.Equal(expected.Split('|'), lines);
        // Lines of one or two UTF-16 units are exempt, since a single surrogate pair cannot be
        // split even where it is too wide.
        if (width > 0) Assert.All(lines, l => Assert.True(Measure(l) <= width || l.Length <= 2, $"'{l}' is wider than {width}"));
    }

    [Fact]
    public void The_font_covers_the_letters_and_signs_of_the_interface()
    {
        var set = TextPainter.Codepoints().ToHashSet();
        const string sample = "Brivolt — Zoë, Łódź, straße, Ærø, Ștefan; Ωμέγα; Привет, Київ; “quotes” ‘x’ … • ∞ ★ ✓ € №";

        foreach (var rune in sample.EnumerateRunes())
            Assert.True(set.Contains(rune.Value), $"U+{rune.Value:X4} '{rune}' is not loaded");
        // The set drops duplicates, so equal counts prove that no code point is listed twice.
        Assert.Equal(set.Count, TextPainter.Codepoints().Length);
    }
}
