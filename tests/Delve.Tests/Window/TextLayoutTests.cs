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
    [InlineData("ab cdefghij", 5f, true, new[] { "ab", "cdefg", "hij" })]
    // The word left after the space can still be too wide with the next character: it breaks again.
    [InlineData("a WW", 5f, true, new[] { "a", "W", "W" })]
    // '\n' breaks whether or not wrapping is on; without wrapping a long line stays whole.
    [InlineData("첫 줄\n둘째 줄", 100f, true, new[] { "첫 줄", "둘째 줄" })]
    [InlineData("가나다라마바사\n아", 3f, false, new[] { "가나다라마바사", "아" })]
    [InlineData("", 5f, true, new[] { "" })]
    // A character wider than the line still goes somewhere: one per line.
    [InlineData("WW", 2f, true, new[] { "W", "W" })]
    public void Lines_break_at_the_width_preferring_spaces(string text, float width, bool wrap, string[] expected)
    {
        Assert.Equal(expected, TextLayout.Wrap(text, width, wrap, Measure));
    }
}
