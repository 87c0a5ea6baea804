using System.Reflection;
using System.Runtime.CompilerServices;

namespace Kettleburn.Desktop;

/// <summary>
/// Compiles the game's own code on a background thread while the goals show, so the first explosion or combo
/// of a run does not stop a frame to compile what it runs.
/// </summary>
internal static class CodeWarmUp
{
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>Compiles, in the background, the types of each given type's namespace (and those under it).</summary>
    public static void Start(params Type[] namespaces)
    {
        var thread = new Thread(() => { foreach (var t in namespaces) Compile(t.Assembly, t.Namespace); })
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "code warm-up",
        };
        thread.Start();
    }

    /// <summary>How many methods were compiled; generic ones are skipped, as they compile per use.</summary>
    public static int Compile(Assembly assembly, string? namespacePrefix = null)
    {
        var compiled = 0;
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters || (namespacePrefix is not null && type.Namespace?.StartsWith(namespacePrefix, StringComparison.Ordinal) != true)) continue;
            foreach (var method in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
            {
                if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null) continue;
                try
                {
                    RuntimeHelpers.PrepareMethod(method.MethodHandle);
                    compiled++;
                }
                catch (Exception e) when (e is ArgumentException or NotSupportedException or TypeLoadException or BadImageFormatException or InvalidOperationException)
                {
                    // A method the runtime will not compile ahead of its first call is compiled then.
                }
            }
        }
        return compiled;
    }
}
