/*
 * Checks that SimpleProgress clamps its value to 0..1, skips tiny changes, and treats completion
 * as a flag separate from the value.
 */
using ostrum;
using Xunit;

namespace tests;

public class SimpleProgressTests
{
    [Theory]
    [InlineData(0.5f, 1.5f, 1f)]
    [InlineData(0.5f, -0.2f, 0f)]
    [InlineData(0.5f, 0.500009f, 0.5f)]
    [InlineData(0.5f, 0.50002f, 0.50002f)]
    public void SetValueClampsAndIgnoresTinyChanges(float start, float set, float expected)
    {
        var p = new SimpleProgress();
        p.SetValue(start);
        // From 0.5, a step of 0.000009 is dropped and one of 0.00002 is stored, so the threshold
        // lies between them.
        p.SetValue(set);
        Assert.Equal(expected, p.value);
    }

    [Fact]
    public void CompleteKeepsTheValueAndCallsTheSlot()
    {
        var p = new SimpleProgress();
        var called = 0;
        p.onComplete = () => called++;
        p.SetValue(0.4f);
        p.Complete();
        Assert.True(p.isDone);
        // Complete does not move the value to 1.
        Assert.Equal(0.4f, p.value);
        Assert.Equal(1, called);
        p.Reset();
        Assert.False(p.isDone);
        Assert.Equal(0f, p.value);
    }
}
