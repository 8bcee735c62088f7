/*
 * Puts testkit's null audio in place before test code runs.
 */
using System.Runtime.CompilerServices;

namespace tests;

internal static class TestAssemblySetup
{
    [ModuleInitializer]
    internal static void Init() => testkit.NullAudio.UseUnlessSet();
}
