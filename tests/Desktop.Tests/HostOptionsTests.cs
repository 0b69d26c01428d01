/*
 * Checks how HostOptions.Parse turns a command line into settings, with no window or game process
 * started. Accepted input is read back from the returned object's properties, while refused input
 * must surface as an OptionException from Parse itself.
 */
namespace Desktop.Tests;

public sealed class HostOptionsTests
{
    [Fact]
    public void DefaultsToAPortraitWindowWithNothingElseSet()
    {
        var o = HostOptions.Parse([]);
        // SizeGiven tells the default 540x960 from the same size asked for, which Width and Height
        // alone cannot.
        Assert.Equal((540, 960, false), (o.Width, o.Height, o.SizeGiven));
        Assert.Null(o.DataDir);
        Assert.Null(o.Seed);
        Assert.Null(o.ScreenshotFile);
        Assert.Null(o.QuitAfter);
        Assert.Null(o.LayoutDumpFile);
        Assert.False(o.Update);
        Assert.False(o.Debug);
        Assert.False(o.SceneOnly);
    }

    [Fact]
    public void ReadsEveryOptionInBothSpellings()
    {
        // The two spellings are mixed in one call, so a separate value must use up exactly two
        // arguments and a joined one just one; -7 shows that a joined value may start with a dash.
        var o = HostOptions.Parse(["--data-dir", "d", "--seed=-7", "--screenshot", "s.png", "--after=1.5",
            "--quit-after", "3", "--size=1280x720", "--layout-dump", "l.json", "--update", "--debug", "--scene-only"]);
        Assert.Equal("d", o.DataDir);
        Assert.Equal(-7, o.Seed);
        Assert.Equal(("s.png", 1.5), (o.ScreenshotFile, o.ScreenshotAfter));
        Assert.Equal(3.0, o.QuitAfter);
        Assert.Equal((1280, 720, true), (o.Width, o.Height, o.SizeGiven));
        Assert.Equal("l.json", o.LayoutDumpFile);
        Assert.True(o.Update);
        Assert.True(o.Debug);
        Assert.True(o.SceneOnly);
    }

    /// <summary>
    /// Blanks around the number are ignored, and 4294967295 is the largest uint.
    /// </summary>
    [Theory]
    [InlineData("12345", 12345u)]
    [InlineData(" 7 ", 7u)]
    [InlineData("4294967295", 4294967295u)]
    public void ReadsADealNumber(string value, uint number) => Assert.Equal(number, HostOptions.Parse(["--deal", value]).Deal);

    /// <summary>
    /// Deal numbers run from 1, so 0 fails, as does 4294967296, one past uint. A missing output
    /// folder is refused while parsing.
    /// </summary>
    [Theory]
    [InlineData("--deal", "0")]
    [InlineData("--deal", "4294967296")]
    [InlineData("--deal", "12a")]
    [InlineData("--deal", "-5")]
    [InlineData("--seed", "99999999999")]
    [InlineData("--quit-after", "NaN")]
    [InlineData("--quit-after", "1,5")]
    [InlineData("--size", "0x960")]
    [InlineData("--size", "540x960x2")]
    [InlineData("--data-dir", "")]
    [InlineData("--screenshot", "/no/such/folder/shot.png")]
    [InlineData("--layout-dump", "/no/such/folder/layout.json")]
    public void RejectsBadValues(string option, string value) =>
        Assert.Throws<OptionException>(() => HostOptions.Parse([option, value]));

    /// <summary>
    /// Were --seed swallowed as the folder name, 1 would be left over; the message check pins the
    /// reason for the refusal.
    /// </summary>
    [Fact]
    public void AnOptionIsNotTakenAsTheValueOfAnother() =>
        Assert.Contains("needs a value", Assert.Throws<OptionException>(() => HostOptions.Parse(["--data-dir", "--seed", "1"])).Message);
}
