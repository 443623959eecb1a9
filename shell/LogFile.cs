using System.Text;
using PivraEngine;

namespace GameShell;

/// <summary>The shell's log file: one header line per run, then every engine log message of the run.</summary>
internal sealed class LogFile : IDisposable
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);
    private readonly object _lock = new();
    private readonly string _path;
    private bool _open;

    private LogFile(string path) { _path = path; }

    /// <summary>Overwrites the file with the header line and starts appending every engine log message.</summary>
    public static LogFile Open(string path)
    {
        var file = new LogFile(path);
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        File.WriteAllText(path, Util.StampText() + "|" + DateTime.Now + "\r\n", Utf8);
        file._open = true;
        Application.logMessageReceivedThreaded += file.Append;
        return file;
    }

    private void Append(string condition, string stackTrace, LogType type)
    {
        lock (_lock)
        {
            if (!_open) return;
            try { File.AppendAllText(_path, condition + "\r\n", Utf8); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // the engine does not deliver messages logged from inside a listener, so say it on stderr
                try { Console.Error.WriteLine($"log file {_path}: {e.Message}"); }
                catch (IOException) { }
            }
        }
    }

    public void Dispose()
    {
        Application.logMessageReceivedThreaded -= Append;
        lock (_lock) _open = false;
    }
}
