using System.Globalization;
using Engine.UI;

namespace TamselScript.UI;

/// <summary>
/// A countdown text towards an end time on the server's clock, updated once a second from its owner's frame.
/// At the end the text empties and the times-up action runs once.
/// </summary>
public sealed class TimerDisplayer
{
    private readonly Func<DateTime> _now;
    private Label? _text;
    private DateTime _end;
    private string _extra = "";
    private bool _showHours;
    private Action? _onTimesUp;
    private long _shownSecond = long.MinValue;

    public TimerDisplayer(Func<DateTime>? now = null) =>
        _now = now ?? (static () => Data.NetDataManager.Instance.SyncTime.Now());

    public bool Running => _text is not null;

    public void Start(Label? text, DateTime endTime, string extraText, bool showHours, Action? onTimesUp)
    {
        _text = text;
        _end = endTime;
        _extra = extraText ?? "";
        _showHours = showHours;
        _onTimesUp = onTimesUp;
        _shownSecond = long.MinValue;
        Tick();
    }

    public void Stop()
    {
        _text = null;
        _onTimesUp = null;
    }

    /// <summary>Call every frame; the text changes only when the whole second does.</summary>
    public void Tick()
    {
        if (_text is null) return;
        var remaining = _end - _now();
        var second = (long)Math.Floor(remaining.TotalSeconds);
        if (second == _shownSecond) return;
        _shownSecond = second;
        if (remaining > TimeSpan.Zero)
        {
            _text.Text = Format(remaining, _extra, _showHours);
            return;
        }
        _text.Text = "";
        // Once per expiry: the ticker stops, so the action cannot repeat every second.
        var done = _onTimesUp;
        Stop();
        done?.Invoke();
    }

    /// <summary>"extra h:mm:ss" (hours include whole days), or "extra m:ss" without hours.</summary>
    public static string Format(TimeSpan remaining, string extra, bool showHours)
    {
        var hours = remaining.Hours + 24 * remaining.Days;
        return showHours
            ? string.Format(CultureInfo.InvariantCulture, "{0}{1}:{2:D2}:{3:D2}", extra, hours, remaining.Minutes, remaining.Seconds)
            : string.Format(CultureInfo.InvariantCulture, "{0}{1}:{2:D2}", extra, remaining.Minutes, remaining.Seconds);
    }
}
