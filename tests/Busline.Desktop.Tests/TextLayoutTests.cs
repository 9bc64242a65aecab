using Busline.Desktop.Ui;

namespace Busline.Desktop.Tests;

public class TextLayoutTests
{
    [Theory]
    [InlineData("short", 100, new[] { "short" })]
    [InlineData("one two three four", 100, new[] { "one two", "three four" })]
    [InlineData("next stop 一二三四五六七八", 100, new[] { "next stop", "一二三四五六七八" })]
    [InlineData("一二三四五六七八九十", 100, new[] { "一二三四五六七八九", "十" })]
    // Closing punctuation never starts a line: the character before it goes down with it.
    [InlineData("一二三四五六七八九，十", 100, new[] { "一二三四五六七八", "九，十" })]
    [InlineData("abcdefghijklmnop", 100, new[] { "abcdefghij", "klmnop" })]
    [InlineData("line one\nline two", 1000, new[] { "line one", "line two" })]
    public void Text_wraps_at_spaces_and_between_chinese_characters(string text, float width, string[] lines)
    {
        var layout = new TextLayout();
        // Latin 10 wide, Chinese 11, at the atlas' own size.
        layout.Build(text, FontAtlas.BaseSize, width, wrap: true, cp => cp >= 0x2E80 ? 11 : 10, 0);
        var got = layout.Lines.Select(l => string.Concat(layout.Codepoints.Skip(l.Start).Take(l.Count).Select(char.ConvertFromUtf32))).ToArray();
        Assert.Equal(lines, got);
        Assert.All(layout.Lines, l => Assert.True(l.Width <= width || l.Count == 1));
    }
}
