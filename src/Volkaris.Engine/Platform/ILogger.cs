namespace Volkaris.Engine.Platform;

/// <summary>The platform's log. Never given secrets such as the login token.</summary>
public interface ILogger
{
    void Info(string message);
    void Warning(string message);
    void Error(string message, Exception? exception = null);
}

/// <summary>Writes log lines to standard error.</summary>
public sealed class ConsoleLogger : ILogger
{
    public void Info(string message) => Write("info", message);
    public void Warning(string message) => Write("warn", message);

    public void Error(string message, Exception? exception = null) =>
        Write("error", exception is null ? message : $"{message} {exception.GetType().Name}: {exception.Message}\n{exception.StackTrace}");

    private static void Write(string severity, string message) =>
        Console.Error.WriteLine($"[volkaris {severity}] {message}");
}

/// <summary>Keeps log lines in memory, for tests and the headless host.</summary>
public sealed class MemoryLogger : ILogger
{
    private readonly List<string> lines = new();

    public IReadOnlyList<string> Lines => lines;

    public void Info(string message) => lines.Add("info: " + message);
    public void Warning(string message) => lines.Add("warn: " + message);

    public void Error(string message, Exception? exception = null) =>
        lines.Add("error: " + message + (exception is null ? "" : $" {exception.GetType().Name}: {exception.Message}"));
}
