/*
 * Reads the static instance of a Singleton subclass twice and compares a constructor counter
 * before and after, so a second construction would show.
 */
using ostrum;
using Xunit;

namespace tests;

public sealed class SingletonTests
{
    private sealed class Service : Singleton<Service>
    {
        public static int created;
        public Service() => created++;
    }

    [Fact]
    public void InstanceIsCreatedOnFirstAccessAndKept()
    {
        var before = Service.created;
        var first = Service.instance;
        Assert.Same(first, Service.instance);
        Assert.Equal(before + 1, Service.created);
    }
}
