/*
 * Reads the references recorded in built assemblies to keep the layers apart: Raylib may be named
 * by the engine only, and the engine may not name the layers above it.
 */
using System.Reflection;
using Xunit;

namespace tests;

public class LayeringTests
{
    [Theory]
    [InlineData(typeof(ostrum.ResourceManager))]
    [InlineData(typeof(gameplay.Main))]
    public void OnlyTheEngineLayerReferencesRaylib(Type typeInAssembly)
    {
        var refs = typeInAssembly.Assembly.GetReferencedAssemblies().Select(a => a.Name).ToArray();
        Assert.DoesNotContain(refs, n => n is not null && n.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase));
        // Shows that the list read is a real one, so the check above cannot pass on an empty list.
        Assert.Contains("Ostrum.Engine", refs);
    }

    [Fact]
    public void TheEngineKnowsNothingOfTheLayersAboveIt()
    {
        var refs = typeof(engine.SceneObject).Assembly.GetReferencedAssemblies().Select(a => a.Name).ToArray();
        Assert.DoesNotContain("Ostrum.Framework", refs);
        Assert.DoesNotContain("ostrum", refs);
    }
}
