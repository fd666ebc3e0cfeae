using Delve.Desktop;

namespace Delve.Tests.Window;

public class TextLayoutTests
{
    /// <summary>Every character one unit wide, except 'W' (three), so a line's width is easy to see.</summary>
    private static float Measure(string s) => s.Sum(c => c == 'W' ? 3f : 1f);

    [Theory]
    // Korean without spaces breaks between any two characters.
    [InlineData("가나다라마바사", 5f, true, new[] { "가나다라마", "바사" })]
    // With spaces, the break goes to the last space that fits, and the space is dropped.
    [InlineData("곡괭이를 들고 깊은 광산으로!", 8f, true, new[] { "곡괭이를 들고", "깊은 광산으로!" })]
    // A Latin word is never cut: one wider than the line stays whole on a line of its own (the layout
    // must give it room; the fit tests say where it does not).
    [InlineData("ab cdefghij", 5f, true, new[] { "ab", "cdefghij" })]
    [InlineData("ab cdefghij kl", 5f, true, new[] { "ab", "cdefghij", "kl" })]
    [InlineData("a WW", 5f, true, new[] { "a", "WW" })]
    // Korean next to Latin letters still breaks between its syllables.
    [InlineData("가나다라마바사 ab", 5f, true, new[] { "가나다라마", "바사 ab" })]
    // '\n' breaks whether or not wrapping is on; without wrapping a long line stays whole.
    [InlineData("첫 줄\n둘째 줄", 100f, true, new[] { "첫 줄", "둘째 줄" })]
    [InlineData("가나다라마바사\n아", 3f, false, new[] { "가나다라마바사", "아" })]
    [InlineData("", 5f, true, new[] { "" })]
    // A character wider than the line still goes somewhere: one per line (between Hangul syllables).
    [InlineData("가가", 1f, true, new[] { "가", "가" })]
    public void Lines_break_at_the_width_preferring_spaces(string text, float width, bool wrap, string[] expected)
    {
        Assert.Equal(expected, TextLayout.Wrap(text, width, wrap, Measure));
    }

    [Theory]
    // On the font's grid wherever that keeps at least three quarters of the size: 1280 x 720, 1920 x 1080, 1600 x 900.
    [InlineData(24, 1f, 24)]
    [InlineData(24, 1.5f, 36)]
    [InlineData(24, 1.25f, 24)]
    [InlineData(36, 1.25f, 36)]
    [InlineData(48, 0.8f, 36)]
    [InlineData(24, 0.5f, 12)]
    // 1024 x 768 (a 4:3 window, scale 0.8): the grid would shrink body text to 12 pixels; it stays near 19.
    [InlineData(24, 0.8f, 19)]
    [InlineData(22, 0.8f, 17)]
    [InlineData(24, 0.75f, 18)]
    // Below the grid a size is simply rounded.
    [InlineData(10, 1f, 10)]
    [InlineData(14, 0.5f, 7)]
    public void Text_sizes_keep_to_the_font_grid_unless_that_would_shrink_them_too_far(int reference, float scale, int expected)
    {
        int px = TextLayout.PixelSize(reference, scale);
        Assert.Equal(expected, px);
        // Never larger than the box the layout was made for (a size below the grid may round up by under a pixel).
        if (reference * scale >= TextLayout.FontGrid) Assert.True(px <= reference * scale + 0.01f);
    }
}
