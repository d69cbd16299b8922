using System.Globalization;
using TapTrio.Engine;

namespace TapTrio.Desktop;

/// <summary>
/// Time-stamped log lines: info to stdout, errors to stderr, and both to the log file in the data folder once it is
/// open. Control characters never reach the terminal, and an error met every frame (the draw path's too) is
/// written once, then counted.
/// </summary>
internal sealed class ConsoleLog : ILog, IDisposable
{
    public const string FileName = "TapTrio.log", PreviousFileName = "TapTrio.previous.log";
    /// <summary>A log file stops growing here: a fault that slips past the repeat count cannot fill the disk.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    private readonly object _gate = new();
    private readonly ErrorRepeats _repeats = new();
    // The lines said before the file opens (the data folder and its lock come first), so the file has them too.
    private List<string>? _early = new();
    private StreamWriter? _file;
    private long _fileBytes;

    /// <summary>
    /// Starts this run's log file in the data folder; the last run's is kept beside it as the previous log. Called
    /// only by the copy that holds the folder's lock, so a second copy never turns over the first one's log.
    /// </summary>
    public void OpenFile(string dataDir)
    {
        var file = Path.Combine(dataDir, FileName);
        try
        {
            if (File.Exists(file)) File.Move(file, Path.Combine(dataDir, PreviousFileName), overwrite: true);
            var stream = new FileStream(file, FileMode.Create, FileAccess.Write, FileShare.Read);
            lock (_gate)
            {
                _file = new StreamWriter(stream) { AutoFlush = true };
                foreach (var line in _early ?? []) WriteFile(line);
                _early = null;
            }
            Info($"log file: {file}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lock (_gate) _early = null;
            Error($"log file: cannot write {file} ({e.Message}); the log goes to the console only");
        }
    }

    /// <summary>No file this run (the data folder cannot be written): nothing more is kept for one.</summary>
    public void NoFile()
    {
        lock (_gate) _early = null;
    }

    private void WriteFile(string line)
    {
        if (_file == null || _fileBytes > MaxFileBytes) return;
        try
        {
            _file.WriteLine(line);
            _fileBytes += line.Length + 1;
            if (_fileBytes > MaxFileBytes) _file.WriteLine("(the log file is full; later lines go to the console only)");
        }
        catch (IOException)
        {
            // A full disk: the console still has every line.
            _fileBytes = long.MaxValue;
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    public void Info(string message) => Write(Console.Out, "info", LogText.Clean(message, 4 * LogText.MaxMessage));

    public void Error(string message)
    {
        if (_repeats.Admit(message) is { } line) Write(Console.Error, "error", line);
    }

    private void Write(TextWriter w, string level, string message)
    {
        var stamp = DateTime.Now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture);
        var line = $"{stamp} {level} {message}";
        lock (_gate)
        {
            w.WriteLine(line);
            w.Flush();
            if (_file != null) WriteFile(line);
            else _early?.Add(line);
        }
    }
}
