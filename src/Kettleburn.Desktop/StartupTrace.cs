using System.Diagnostics;

namespace Kettleburn.Desktop;

/// <summary>
/// With KETTLEBURN_STARTUP_TRACE=1, prints to stderr how long after the process started each step of the
/// start was reached, so a slow start can be taken apart without a profiler. Off, it costs one branch.
/// </summary>
internal static class StartupTrace
{
    public const string EnvironmentVariable = "KETTLEBURN_STARTUP_TRACE";

    private static readonly bool enabled = Environment.GetEnvironmentVariable(EnvironmentVariable) == "1";
    private static readonly DateTime processStart = enabled ? Process.GetCurrentProcess().StartTime : default;

    public static void Mark(string step)
    {
        if (!enabled) return;
        var ms = (DateTime.Now - processStart).TotalMilliseconds;
        var jit = System.Runtime.JitInfo.GetCompiledMethodCount();
        var jitMs = System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds;
        Console.Error.WriteLine($"startup {ms,7:0.0} ms  jit {jit,5} methods {jitMs,6:0.0} ms  [{Environment.CurrentManagedThreadId,2}] {step}");
    }
}
