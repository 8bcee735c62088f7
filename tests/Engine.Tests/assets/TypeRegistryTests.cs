/*
 * Checks that TypeRegistry.Find resolves a component or settings type from a short or full name,
 * limited to a given base type, and gives null otherwise. A table of names covers types already
 * loaded, and a second test emits an assembly at run time to show that types loaded later are
 * found too.
 */
using System.Reflection;
using System.Reflection.Emit;
using engine;
using testkit;
using Xunit;

namespace tests;

public class TypeRegistryTests
{
    public sealed class Lamp : Component { }

    public sealed class LampSettings : SettingsAsset { }

    public abstract class AbstractLamp : Component { }

    /// <summary>
    /// LampSettings appears twice: the same name is found under SettingsAsset but gives null under
    /// Component, so the base type takes part in the match.
    /// </summary>
    [Theory]
    [InlineData("Lamp", typeof(Component), typeof(Lamp))]
    [InlineData("tests.TypeRegistryTests+Lamp", typeof(Component), typeof(Lamp))]
    [InlineData("LampSettings", typeof(SettingsAsset), typeof(LampSettings))]
    [InlineData("CameraView", typeof(Component), typeof(CameraView))]
    [InlineData("engine.CameraView", typeof(Component), typeof(CameraView))]
    [InlineData("LampSettings", typeof(Component), null)]
    [InlineData("AbstractLamp", typeof(Component), null)]
    [InlineData("Transform", typeof(Component), null)]
    [InlineData("System.String", typeof(object), null)]
    [InlineData("", typeof(Component), null)]
    public void FindsNonAbstractTypesOfTheBaseByFullOrShortName(string name, Type baseType, Type? expected)
    {
        Assert.Equal(expected, TypeRegistry.Find(name, baseType));
    }

    [Fact]
    public void AGameAssemblyLoadedLaterIsFoundEvenAfterAMiss()
    {
        using var dir = new TempDir();
        // The random part guarantees that the first lookup misses.
        var typeName = "LateLamp" + Guid.NewGuid().ToString("N");
        // This miss has to come before the load: a remembered failure or stale type list would
        // then break the second lookup.
        Assert.Null(TypeRegistry.Find(typeName, typeof(Component)));

        // Write a real assembly file with one component type, then load it into the process.
        var builder = new PersistedAssemblyBuilder(new AssemblyName("LateGame" + typeName), typeof(object).Assembly);
        var module = builder.DefineDynamicModule("LateGame");
        var type = module.DefineType("late." + typeName, TypeAttributes.Public | TypeAttributes.Sealed, typeof(Component));
        // Activator.CreateInstance below needs a public parameterless constructor.
        type.DefineDefaultConstructor(MethodAttributes.Public);
        type.CreateType();
        var file = Path.Combine(dir.path, "LateGame.dll");
        builder.Save(file);
        var loaded = Assembly.LoadFrom(file);

        var found = TypeRegistry.Find(typeName, typeof(Component));
        Assert.NotNull(found);
        Assert.Same(loaded, found!.Assembly);
        Assert.IsAssignableFrom<Component>(Activator.CreateInstance(found));
    }
}
