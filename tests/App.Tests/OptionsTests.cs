/*
 * Checks Options.Parse from both sides: a full command line must land in the matching properties,
 * and a malformed one must throw an ArgumentException whose message holds the reason.
 */
namespace Threematch.App.Tests;

public class OptionsTests
{
    [Fact]
    public void Every_switch_is_read()
    {
        var o = Options.Parse(new[] { "--headless", "--frames", "600", "--screenshot", "s.png", "--seed", "-7", "--data-dir", "d", "--state-out", "o.json" });
        Assert.True(o.Headless);
        Assert.Equal(600, o.Frames);
        Assert.Equal("s.png", o.Screenshot);
        Assert.Equal(-7, o.Seed);
        Assert.Equal("d", o.DataDir);
        Assert.Equal("o.json", o.StateOut);
    }

    [Theory]
    [InlineData("--frames", "needs a value")]
    [InlineData("--frames abc", "positive whole number")]
    [InlineData("--frames 0", "positive whole number")]
    [InlineData("--seed x", "whole number")]
    [InlineData("--data-dir --headless", "needs a value")]
    [InlineData("--fast", "unknown switch")]
    public void A_bad_switch_is_refused_with_its_reason(string args, string reason)
    {
        // Splitting at the space makes each word one argument, so "--data-dir --headless" shows
        // that a switch is not taken as a value, while "-7" above is.
        var e = Assert.Throws<ArgumentException>(() => Options.Parse(args.Split(' ')));
        Assert.Contains(reason, e.Message);
    }
}
