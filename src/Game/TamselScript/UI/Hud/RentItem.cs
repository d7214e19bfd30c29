using System.Globalization;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using TamselScript.AnalyticsModule;
using TamselScript.Data;

namespace TamselScript.UI;

/// <summary>One slot of the rental board: the leased thing's icon, a cover that fills as the lease runs out, and the time left.</summary>
public class RentItem : Behaviour
{
    [Serialized] public Image? _icon;
    [Serialized] public Image? _cover;
    [Serialized] public Label? _textTime;

    /// <summary>Server time in seconds since 1970, for leases that know their end.</summary>
    public static Func<double> ServerNow { get; set; } = static () => GameServices.ServerNowMilliseconds() / 1000.0;

    public int TargetId { get; private set; }
    public int IconId { get; private set; }
    public LeaseItem? Lease { get; private set; }
    public bool Expired { get; private set; }

    public void Bind(LeaseItem lease)
    {
        Lease = lease ?? throw new ArgumentNullException(nameof(lease));
        UIExtension.SetIcon(_icon, lease.IconId);
        TargetId = lease.TargetId;
        IconId = lease.IconId;
        Expired = false;
    }

    protected override void OnUpdate() => Advance(Engine.Timing.Time.DeltaTime);

    /// <summary>
    /// Moves the bound lease on by a frame. A lease that knows its end follows the server clock, so time spent with
    /// the board hidden or the game paused still counts; otherwise the frame's time is added.
    /// </summary>
    public void Advance(float deltaTime)
    {
        var lease = Lease;
        if (lease is null) return;
        lease.ElapsedSeconds = lease.EndTime > 0
            ? (float)(lease.TotalSeconds - (lease.EndTime - ServerNow()))
            : lease.ElapsedSeconds + deltaTime;
        if (lease.ElapsedSeconds <= lease.TotalSeconds)
        {
            if (_cover is not null) _cover.FillAmount = lease.TotalSeconds > 0 ? lease.ElapsedSeconds / lease.TotalSeconds : 1f;
            return;
        }
        Lease = null;
        Expired = true;
    }

    public void RefreshTime()
    {
        var lease = Lease;
        if (lease is null || lease.ElapsedSeconds > lease.TotalSeconds || _textTime is null) return;
        _textTime.Text = FormatRemaining(lease.TotalSeconds - lease.ElapsedSeconds);
    }

    /// <summary>"mm:ss" of the whole seconds left.</summary>
    public static string FormatRemaining(float seconds)
    {
        var r = (int)seconds;
        // The board shows each second's text anew every second: an hour's texts are kept as they are first made.
        if (r >= 0 && r < s_texts.Length) return s_texts[r] ??= Format(r);
        return Format(r);
    }

    private static readonly string?[] s_texts = new string?[3600];

    private static string Format(int r) => string.Create(CultureInfo.InvariantCulture, $"{r / 60:D2}:{r % 60:D2}");
}
