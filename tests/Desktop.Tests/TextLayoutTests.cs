namespace Desktop.Tests;

/// <summary>Line breaking with a fixed-width font: every character advances 1, a space too.</summary>
public sealed class TextLayoutTests
{
    static string[] Lines(string text, float width)
    {
        var cps = TextLayout.Codepoints(text);
        return TextLayout.Lines(cps, _ => 1f, width)
            .Select(l => string.Concat(cps.Skip(l.Start).Take(l.Length).Select(char.ConvertFromUtf32)))
            .ToArray();
    }

    [Theory]
    [InlineData("", 10, new[] { "" })]
    [InlineData("one two three", 100, new[] { "one two three" })]
    [InlineData("one two three", 7, new[] { "one two", "three" })]
    [InlineData("one two three", 3, new[] { "one", "two", "thr", "ee" })]
    // A word longer than the line is cut between characters.
    [InlineData("abcdefgh ij", 3, new[] { "abc", "def", "gh", "ij" })]
    // Explicit breaks are kept, empty lines too; carriage returns vanish.
    [InlineData("a\r\n\nb", 10, new[] { "a", "", "b" })]
    // Ideographs break anywhere, without spaces.
    [InlineData("一张三张牌", 2, new[] { "一张", "三张", "牌" })]
    [InlineData("draw 三张", 6, new[] { "draw 三", "张" })]
    // No line starts with a closing mark or ends with an opening one: the character before goes down with it.
    [InlineData("一张，三张。", 2, new[] { "一", "张，", "三", "张。" })]
    [InlineData("选择（一张）", 3, new[] { "选择", "（一", "张）" })]
    [InlineData("确定要退出游戏吗？", 4, new[] { "确定要退", "出游戏", "吗？" })]
    // Spaces at a break are dropped from both lines.
    [InlineData("ab   cd", 3, new[] { "ab", "cd" })]
    public void BreaksLines(string text, float width, string[] expected) =>
        Assert.Equal(expected, Lines(text, width));

    [Fact]
    public void LineWidthLeavesOutTrailingSpaces()
    {
        var cps = TextLayout.Codepoints("ab  \ncd");
        var lines = TextLayout.Lines(cps, _ => 2f);
        Assert.Equal([4f, 4f], lines.Select(l => l.Width));
    }

    [Fact]
    public void CodepointsJoinSurrogatePairs()
    {
        Assert.Equal([0x1F0A1, 'A'], TextLayout.Codepoints("\U0001F0A1A"));
    }
}
