using ioframework;

namespace Pivra.Bench;

/// <summary>The framework's log during a network suite: the debug and info lines of connects and
/// closes stay out of the figures; warnings and worse go to standard error.</summary>
internal sealed class QuietLog : ILog
{
    public void Debug(object? message) { }
    public void Debug(string message) { }
    public void Debug(string format, params object?[] args) { }
    public void Info(object? message) { }
    public void Info(string message) { }
    public void Info(string format, params object?[] args) { }
    public void Warn(object? message) => Console.Error.WriteLine(message);
    public void Warn(string message) => Console.Error.WriteLine(message);
    public void Warn(string format, params object?[] args) => Console.Error.WriteLine(format, args);
    public void Error(object? message) => Console.Error.WriteLine(message);
    public void Error(string message) => Console.Error.WriteLine(message);
    public void Error(string format, params object?[] args) => Console.Error.WriteLine(format, args);
    public void Fatal(object? message) => Console.Error.WriteLine(message);
    public void Fatal(string message) => Console.Error.WriteLine(message);
    public void Fatal(string format, params object?[] args) => Console.Error.WriteLine(format, args);
    public void Exception(string msg, Exception e) => Console.Error.WriteLine($"{msg}: {e.Message}");
    public void Shutdown() { }
}
