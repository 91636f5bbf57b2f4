using Threematch.Engine;

namespace Threematch.Engine.Tests;

/// <summary>A label shown a number from its own digits reads, measures and changes as one given the number's text.</summary>
public class LabelNumberTests : HeadlessTest
{
    private static UILabel Label() => new GameObject("label").AddComponent<UILabel>();

    [Theory]
    [InlineData(0L)]
    [InlineData(7L)]
    [InlineData(1234567L)]
    [InlineData(-42L)]
    [InlineData(long.MaxValue)]
    public void A_number_reads_and_measures_as_its_text(long value)
    {
        var byNumber = Label();
        var byText = Label();
        byNumber.SetNumber(value);
        byText.text = value.ToString();

        Assert.Equal(byText.Measure(), byNumber.Measure());
        Assert.Equal(value.ToString(), byNumber.text);
    }

    [Fact]
    public void Text_and_numbers_replace_each_other()
    {
        var label = Label();
        label.SetNumber(250);
        label.text = "250";
        Assert.Equal("250", label.text);
        label.SetNumber(12);
        Assert.Equal("12", label.text);
        label.text = "done";
        Assert.Equal("done", label.text);
        label.SetNumber(12);
        Assert.Equal("12", label.text);
    }

    [Fact]
    public void A_changing_number_makes_no_garbage()
    {
        var label = Label();
        label.SetNumber(1); // the first number of the process registers the digits with the fonts
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int score = 1000; score < 1200; score++)
        {
            label.SetNumber(score);
            label.Measure();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
