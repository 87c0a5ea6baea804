namespace Kettleburn.Engine;

public enum LogLevel { Info, Warning, Error, Exception }

public readonly record struct LogMessage(LogLevel Level, string Text, Exception? Exception)
{
    public override string ToString() => Exception is null ? $"[{Level}] {Text}" : $"[{Level}] {Text}: {Exception}";
}

/// <summary>The log of one running game. Listeners see every message, in order.</summary>
public sealed class Logger
{
    public event Action<LogMessage>? MessageLogged;

    /// <summary>Echo messages to standard error (the desktop host turns this on).</summary>
    public bool EchoToConsole { get; set; }

    public void Info(string text) => Write(new LogMessage(LogLevel.Info, text, null));
    public void Warning(string text) => Write(new LogMessage(LogLevel.Warning, text, null));
    public void Error(string text) => Write(new LogMessage(LogLevel.Error, text, null));
    public void Exception(Exception exception, string? context = null) =>
        Write(new LogMessage(LogLevel.Exception, context ?? exception.Message, exception));

    private void Write(LogMessage message)
    {
        if (EchoToConsole)
            Console.Error.WriteLine(message.ToString());
        // A faulty listener must not silence the others or break the caller.
        foreach (var listener in MessageLogged?.GetInvocationList() ?? [])
        {
            try { ((Action<LogMessage>)listener)(message); }
            catch (System.Exception) { /* ignored on purpose */ }
        }
    }
}

/// <summary>Shortcut to the log of the game running on this thread.</summary>
public static class Log
{
    [ThreadStatic] private static Logger? current;

    public static Logger Current
    {
        get => current ??= new Logger();
        set => current = value;
    }

    public static void Info(string text) => Current.Info(text);
    public static void Warning(string text) => Current.Warning(text);
    public static void Error(string text) => Current.Error(text);
    public static void Exception(Exception exception, string? context = null) => Current.Exception(exception, context);
}
