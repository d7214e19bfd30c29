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
    // Each second's text is written here and copied into the label's own characters: a countdown left open makes
    // no string a second.
    private char[] _chars = new char[MostChars];
    // The longest hours a time span holds, the two-digit minutes and seconds and their colons.
    private const int MostChars = 24;

    public TimerDisplayer(Func<DateTime>? now = null) =>
        _now = now ?? (static () => Data.NetDataManager.Instance.SyncTime.Now());

    public bool Running => _text is not null;

    public void Start(Label? text, DateTime endTime, string extraText, bool showHours, Action? onTimesUp)
    {
        _text = text;
        _end = endTime;
        _extra = extraText ?? "";
        if (_chars.Length < _extra.Length + MostChars) _chars = new char[_extra.Length + MostChars];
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
            _text.SetText(_chars.AsSpan(0, Write(_chars, remaining, _extra, _showHours)));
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
        Span<char> chars = stackalloc char[extra.Length + MostChars];
        return new string(chars[..Write(chars, remaining, extra, showHours)]);
    }

    // The same text into a buffer with room for the extra text and MostChars more; its length.
    private static int Write(Span<char> into, TimeSpan remaining, string extra, bool showHours)
    {
        extra.CopyTo(into);
        var n = extra.Length;
        if (showHours)
        {
            (remaining.Hours + 24L * remaining.Days).TryFormat(into[n..], out var hours, default, CultureInfo.InvariantCulture);
            n += hours;
            into[n++] = ':';
        }
        remaining.Minutes.TryFormat(into[n..], out var minutes, showHours ? "D2" : default, CultureInfo.InvariantCulture);
        n += minutes;
        into[n++] = ':';
        remaining.Seconds.TryFormat(into[n..], out var seconds, "D2", CultureInfo.InvariantCulture);
        return n + seconds;
    }
}
