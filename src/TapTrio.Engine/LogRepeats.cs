using System.Globalization;
using System.Text;

namespace TapTrio.Engine;

/// <summary>Makes text safe for one log line: control characters escaped, long text cut.</summary>
public static class LogText
{
    /// <summary>How much of a record's text a log line quotes.</summary>
    public const int RecordQuote = 40;
    /// <summary>The longest message a log line carries.</summary>
    public const int MaxMessage = 400;

    /// <summary>
    /// The text with every control character written as an escape (an escape sequence from a data file must
    /// never reach a terminal) and cut to <paramref name="max"/> characters, marked with "...".
    /// </summary>
    public static string Clean(string text, int max = MaxMessage)
    {
        bool plain = text.Length <= max;
        if (plain)
            foreach (var c in text)
                if (NeedsEscape(c)) { plain = false; break; }
        if (plain) return text;

        var sb = new StringBuilder(Math.Min(text.Length, max) + 8);
        foreach (var c in text)
        {
            if (sb.Length >= max)
            {
                sb.Append("...");
                break;
            }
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (NeedsEscape(c)) sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        return sb.ToString();
    }

    /// <summary>A record's text in quotes, cleaned and cut short.</summary>
    public static string Quote(string record) => "\"" + Clean(record, RecordQuote) + "\"";

    // C0, DEL, C1, and the bidirectional controls that could reorder what a reader sees.
    private static bool NeedsEscape(char c) =>
        c < ' ' || c is >= '\u007f' and <= '\u009f' || c is >= '\u202a' and <= '\u202e' || c is >= '\u2066' and <= '\u2069';
}

/// <summary>
/// Counts repeats of each distinct error, so a fault met every frame (or two met in turn) is written once,
/// then as a count every <see cref="Every"/> repeats, instead of flooding the log.
/// </summary>
public sealed class ErrorRepeats
{
    /// <summary>After this many repeats of one error, a line says how often it came again.</summary>
    public const int Every = 600;
    /// <summary>Distinct errors remembered; past this, the memory starts afresh.</summary>
    public const int Remembered = 256;

    private readonly Dictionary<string, int> _repeats = new(StringComparer.Ordinal);
    private readonly object _gate = new();

    /// <summary>The line to write for this error now, or null to stay quiet.</summary>
    public string? Admit(string message)
    {
        var line = LogText.Clean(message);
        lock (_gate)
        {
            if (_repeats.TryGetValue(line, out int n))
            {
                _repeats[line] = ++n;
                return n % Every == 0 ? $"{line} (came {n} more times)" : null;
            }
            if (_repeats.Count >= Remembered) _repeats.Clear();
            _repeats[line] = 0;
            return line;
        }
    }
}

/// <summary>A log whose errors pass through <see cref="ErrorRepeats"/>; information lines are only cleaned.</summary>
public sealed class RepeatFilteredLog : ILog
{
    private readonly ILog _inner;
    private readonly ErrorRepeats _repeats = new();

    private RepeatFilteredLog(ILog inner) => _inner = inner;

    /// <summary>The log filtered once: a log that already is filtered is returned as it is.</summary>
    public static ILog Over(ILog log) => log as RepeatFilteredLog ?? new RepeatFilteredLog(log);

    public void Info(string message) => _inner.Info(LogText.Clean(message, 4 * LogText.MaxMessage));

    public void Error(string message)
    {
        if (_repeats.Admit(message) is { } line) _inner.Error(line);
    }
}
