using testkit;
using Xunit;

namespace tests;

/// <summary>The shared log capture, stricter: a clean log here means nothing at all was written.</summary>
internal sealed class AnimLogTap : LogCapture
{
    public new void AssertClean() => Assert.Empty(entries);
}
