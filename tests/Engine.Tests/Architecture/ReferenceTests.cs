using System.Reflection;

namespace QiaoKuai.Engine.Tests.Architecture;

public class ReferenceTests
{
    [Fact]
    public void Engine_DoesNotReferenceTheWindowLibrary()
    {
        // The whole engine runs and is tested headless; only the desktop layer may touch Raylib.
        var references = typeof(World).Assembly.GetReferencedAssemblies().Select(a => a.Name ?? "");
        Assert.DoesNotContain(references, n => n.Contains("Raylib", StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain(typeof(World).Assembly.GetTypes(), t => t.Namespace?.Contains("Raylib", StringComparison.Ordinal) == true);
    }

    [Fact]
    public void Engine_HasNoMutableStaticState()
    {
        // Two worlds in one process must never share anything. Caches of reflection data are the one
        // allowed kind of static: they are pure functions of the type.
        var offenders = typeof(World).Assembly.GetTypes()
            .Where(t => !t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false))
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly)
                .Where(f => !f.IsLiteral && !f.IsInitOnly && !f.IsDefined(typeof(ThreadStaticAttribute), false))
                .Select(f => $"{t.FullName}.{f.Name}"))
            .ToList();
        Assert.Empty(offenders);
    }

    [Fact]
    public void Engine_OpensItsInternalsToItsTestsAlone()
    {
        // The renderer and the game build on the public and protected surface, as any other user of the engine.
        var friends = typeof(World).Assembly.GetCustomAttributes<System.Runtime.CompilerServices.InternalsVisibleToAttribute>()
            .Select(a => a.AssemblyName);
        Assert.Equal(["QiaoKuai.Engine.Tests"], friends);
    }
}
