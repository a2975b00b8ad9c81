using System.Reflection;
using System.Runtime.CompilerServices;

namespace QiaoKuai.App;

/// <summary>
/// While the worker still builds the world and the first scene, the window's thread has nothing to do: it
/// compiles ahead the code the first frame runs on it (the renderer and the screen's layers), which a build made
/// by dotnet run would otherwise compile one method at a time inside that frame. It stops as soon as the worker
/// is done, so it never holds the first frame back.
/// </summary>
internal static class StartWarmUp
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static
        | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>Compiles the methods of <paramref name="assemblies"/>' types until <paramref name="stop"/> says so; returns how many.</summary>
    public static int Run(IEnumerable<Assembly> assemblies, Func<bool> stop)
    {
        var compiled = 0;
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException ex)
            {
                types = [.. ex.Types.OfType<Type>()];
            }

            foreach (var type in types)
            {
                if (type.ContainsGenericParameters || type.IsInterface)
                {
                    continue;
                }

                foreach (var method in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
                {
                    if (stop())
                    {
                        return compiled;
                    }

                    if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null)
                    {
                        continue;
                    }

                    try
                    {
                        RuntimeHelpers.PrepareMethod(method.MethodHandle);
                        compiled++;
                    }
                    catch (Exception ex) when (ex is ArgumentException or BadImageFormatException or TypeLoadException or MissingMethodException or NotSupportedException)
                    {
                        // A method that cannot be compiled ahead is compiled when it first runs, as without this.
                    }
                }
            }
        }

        return compiled;
    }
}
