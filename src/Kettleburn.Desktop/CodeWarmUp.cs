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

    /// <summary>
    /// The namespaces a level runs in: the board, the pools, sounds and popups under it, the HUD, the scene,
    /// the engine and the window. The first combo, the goals popup closing and the end popup opening each
    /// compiled a few dozen methods mid-frame while these were left out.
    /// </summary>
    public static readonly Type[] Play =
    [
        typeof(Kettleburn.Game.Common.GameBoard), typeof(Kettleburn.Core.Popup), typeof(Kettleburn.Game.UI.GoalUiElement),
        typeof(Kettleburn.Game.Scenes.GameScene), typeof(Kettleburn.Game.Popups.LevelGoalsPopup), typeof(Kettleburn.Engine.World), typeof(Program),
    ];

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

    /// <summary>
    /// How many methods were compiled. Generic methods are skipped, as they compile per use; the generic types
    /// the types keep value types in (a list of particles, of draw items) are compiled for those values.
    /// </summary>
    public static int Compile(Assembly assembly, string? namespacePrefix = null)
    {
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
        var chosen = types.Where(t => !t.ContainsGenericParameters
            && (namespacePrefix is null || t.Namespace?.StartsWith(namespacePrefix, StringComparison.Ordinal) == true)).ToList();
        var compiled = 0;
        foreach (var type in chosen.Concat(ValueGenericsKeptBy(chosen))) compiled += CompileMethodsOf(type);
        return compiled;
    }

    /// <summary>
    /// Closed generic types of the given types' fields with a value type among their arguments: their code is
    /// made for those values alone, so nothing compiled before covers it.
    /// </summary>
    internal static IEnumerable<Type> ValueGenericsKeptBy(IEnumerable<Type> types)
    {
        var found = new HashSet<Type>();
        foreach (var type in types)
            foreach (var field in type.GetFields(Declared))
            {
                var t = field.FieldType;
                if (t.IsConstructedGenericType && !t.ContainsGenericParameters && t.GenericTypeArguments.Any(a => a.IsValueType)) found.Add(t);
            }
        return found;
    }

    private static int CompileMethodsOf(Type type)
    {
        var compiled = 0;
        foreach (var method in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
        {
            if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null) continue;
            try
            {
                RuntimeHelpers.PrepareMethod(method.MethodHandle, type.IsConstructedGenericType ? type.GenericTypeArguments.Select(a => a.TypeHandle).ToArray() : null);
                compiled++;
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or TypeLoadException or BadImageFormatException or InvalidOperationException)
            {
                // A method the runtime will not compile ahead of its first call is compiled then.
            }
        }
        return compiled;
    }
}
