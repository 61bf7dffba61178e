using Orvanta.Engine;

namespace Orvanta.Engine.Tests.UI;

public class TextWrapTests
{
    // Every character is 1 unit wide, so the widths below count characters.
    private static List<string> Break(string text, float width)
    {
        var lines = new List<string>();
        TextWrap.Break(text, width, s => s.Length, lines);
        return lines;
    }

    [Theory]
    [InlineData("short", 10, new[] { "short" })]
    [InlineData("You cannot scale the object", 12, new[] { "You cannot", "scale the", "object" })]
    // A word wider than a line is broken after its separators, else between characters.
    [InlineData("a verylongwordhere b", 6, new[] { "a", "verylo", "ngword", "here b" })]
    [InlineData("kept in /home/ann/Videos/Orvanta/a.mp4 now", 16, new[] { "kept in", "/home/ann/", "Videos/Orvanta/", "a.mp4 now" })]
    [InlineData("C:\\Users\\ann\\clip.mp4", 12, new[] { "C:\\Users\\", "ann\\clip.mp4" })]
    [InlineData("one\ntwo three", 20, new[] { "one", "two three" })]
    [InlineData("", 5, new[] { "" })]
    public void Lines_take_as_many_words_as_fit(string text, float width, string[] expected) =>
        Assert.Equal(expected, Break(text, width));
}
