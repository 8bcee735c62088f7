/*
 * Checks a NumberChanger that counts a label from one integer to another over a set time, and its
 * two static text parsers. Make puts the label and the changer on one object with a change time of
 * 1 s, so 100 frames of 0.01 s are a whole change and 50 are half of one.
 */
using engine;
using ostrum;
using Xunit;

namespace tests;

public class NumberChangerTests
{
    private static (NumberChanger changer, Text label) Make(UiWorld world, string shown)
    {
        var o = world.Box("Gold", 0, 0, 100, 30);
        var label = o.AddComponent<Text>();
        label.text = shown;
        var changer = o.AddComponent<NumberChanger>();
        changer.num_txt = label;
        changer.change_time = 1f;
        return (changer, label);
    }

    [Fact]
    public void CountsFromTheLabelsNumberThroughTheMiddleToTheTargetThenCallsBackOnce()
    {
        using var world = new UiWorld();
        var (changer, label) = Make(world, "0");
        var done = 0;
        changer.ChangeTo(10, () => done++);
        // Half the time covers half the distance: 0 + (10 - 0) * 0.5 = 5.
        world.Step(50);
        Assert.Equal("5", label.text);
        Assert.True(changer.is_changing);
        world.Step(50);
        Assert.Equal("10", label.text);
        Assert.Equal(1, done);
        Assert.False(changer.is_changing);
        // Frames after the end show that the callback does not run again.
        world.Step(10);
        Assert.Equal(1, done);

        // The number already shown: the callback runs at once.
        var again = 0;
        changer.ChangeTo(10, () => again++);
        Assert.Equal(1, again);
        world.log.AssertClean();
    }

    [Fact]
    public void AChangeDuringAChangeStartsFromTheNumberOnShowAndTheFormatterWritesIt()
    {
        using var world = new UiWorld();
        var (changer, label) = Make(world, "100");
        changer.formater = n => n + " gold";
        changer.ChangeTo(200, null);
        world.Step(50);
        Assert.Equal("150 gold", label.text);
        // This change starts from 150, the number reached so far, and not from 200, so half of it
        // gives 75. The start cannot come from the default parser reading "150 gold", since that
        // would give zero.
        changer.ChangeTo(0, null);
        world.Step(50);
        Assert.Equal("75 gold", label.text);
        world.Step(50);
        Assert.Equal("0 gold", label.text);
    }

    [Theory]
    [InlineData("1234", 1234)]
    [InlineData("-7", -7)]
    public void TheDefaultParserReadsDecimalIntegers(string text, int expected) =>
        Assert.Equal(expected, NumberChanger.DefaultNumStrParser(text));

    [Theory]
    [InlineData("1,234", 1234)]
    [InlineData("1,234,567", 1234567)]
    public void TheCommaParserDropsTheCommas(string text, int expected) =>
        Assert.Equal(expected, NumberChanger.CommaNumStrParser(text));

    [Theory]
    [InlineData("12,5x", true)]
    [InlineData("abc", false)]
    [InlineData("99999999999", false)]
    public void TextThatIsNotANumberLogsTheErrorAndGivesZero(string text, bool comma)
    {
        // The world is needed for its log, which collects the errors the parsers report.
        using var world = new UiWorld();
        // Without its comma "12,5x" is "125x", which still fails, and 99999999999 is above the
        // largest int, 2147483647.
        Assert.Equal(0, comma ? NumberChanger.CommaNumStrParser(text) : NumberChanger.DefaultNumStrParser(text));
        var error = Assert.Single(world.log.errors);
        // The prefix stops before the exception's name, so it fits a format error and an overflow
        // alike.
        Assert.StartsWith("default format error:System.", error);
    }
}
