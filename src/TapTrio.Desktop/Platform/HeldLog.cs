using TapTrio.Engine;

namespace TapTrio.Desktop;

/// <summary>
/// A log for work begun on another core before the window stands: its lines wait, in order, until the main thread
/// lets them out where the start used to say them, and from then on go straight through.
/// </summary>
internal sealed class HeldLog : ILog
{
    private readonly object _gate = new();
    private List<(bool Error, string Line)>? _held = new();
    private ILog? _target;

    public void Info(string message) => Say(false, message);
    public void Error(string message) => Say(true, message);

    private void Say(bool error, string message)
    {
        lock (_gate)
        {
            if (_target == null)
            {
                _held!.Add((error, message));
                return;
            }
            if (error) _target.Error(message);
            else _target.Info(message);
        }
    }

    /// <summary>Says the held lines into the target, then passes every later line to it.</summary>
    public void Release(ILog target)
    {
        lock (_gate)
        {
            if (_target != null) return;
            foreach (var (error, line) in _held!)
                if (error) target.Error(line);
                else target.Info(line);
            _held = null;
            _target = target;
        }
    }
}
