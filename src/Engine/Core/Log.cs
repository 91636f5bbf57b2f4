namespace Threematch.Engine;

public enum LogLevel { Info, Warning, Error, Exception }

/// <summary>The engine log. Everything goes to stderr; tests subscribe to <see cref="Written"/>.</summary>
public static class Log
{
    public static event Action<LogLevel, string>? Written;
    /// <summary>Off in tests that want a quiet run; the event still fires.</summary>
    public static bool ToConsole = true;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Exception(Exception e) => Write(LogLevel.Exception, e.ToString());

    public static void Write(LogLevel level, string message)
    {
        if (ToConsole) Console.Error.WriteLine(level == LogLevel.Info ? message : $"[{level}] {message}");
        Written?.Invoke(level, message);
    }
}
