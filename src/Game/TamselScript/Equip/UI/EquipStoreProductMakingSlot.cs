using Engine.Serialization;
using Engine.UI;
using R3;
using TamselFramework;
using TamselScript.Data;
using TamselScript.UI;

namespace TamselScript.Equip;

/// <summary>
/// A running order of the smithing store: its product, a countdown from the server clock, a progress bar and an
/// expedite button; once the time is up or the piece is made it shows the finished look and reports once.
/// </summary>
public sealed class EquipStoreProductMakingSlot : FormEquipStoreProductSlot
{
    [Serialized] public UIAnimButton? expediteBtn;
    [Serialized] public Label? Countdown;
    [Serialized] public Slider? Progress;
    [Serialized] public Engine.Objects.SceneObject? FinishedMark;
    [Serialized] public bool ShowExpediteBtn = true;

    public ReactiveProperty<EquipStoreSlotData?> FinishCountdown { get; } = new(null);
    public Action<EquipStoreSlotData>? OnClickExpedite;

    /// <summary>
    /// Time left as hours:minutes:seconds; the hours are the whole hours left (a day and more shows 24 and up),
    /// so a long order never looks shorter than it is.
    /// </summary>
    public static string CountdownText(TimeSpan remaining) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", (int)remaining.TotalHours, remaining.Minutes, remaining.Seconds);

    /// <summary>Share of the making time done, 0 to 1.</summary>
    public static float ProgressOf(int makeSeconds, double remainingSeconds) =>
        makeSeconds <= 0 ? 1f : Math.Clamp((float)((makeSeconds - remainingSeconds) / makeSeconds), 0f, 1f);

    protected override void OnStart() => expediteBtn?.SetClickAction(() =>
    {
        if (Data is not null) OnClickExpedite?.Invoke(Data);
    });

    public override void Refresh()
    {
        FinishCountdown.Value = null;
        if (Data is not { ProductId: > 0 } data || Row(data.ProductId) is not { } row)
        {
            SceneObject.SetActive(false);
            return;
        }
        ShowProduct(data, row);
        RefreshCountdown();
        SceneObject.SetActive(true);
    }

    protected override void OnUpdate() => RefreshCountdown();

    public void RefreshCountdown()
    {
        if (Countdown is null || Data is not { } data || Row(data.ProductId) is not { } row) return;
        var store = EquipStore.Instance;
        var remaining = TimeSpan.FromTicks(data.StartTicks + row.MakeSeconds * TimeSpan.TicksPerSecond - store.ServerTicks());
        var done = store.Find(data.OrderId)?.IsDone == true;
        // Time 0 counts as finished: the store makes the piece at its start plus its duration exactly.
        if (remaining > TimeSpan.Zero && !done)
        {
            // Started seconds are shown, so the last second reads 00:00:01 and not 00:00:00.
            Countdown.Text = CountdownText(TimeSpan.FromSeconds(Math.Ceiling(remaining.TotalSeconds)));
            if (Progress is not null) Progress.Value = ProgressOf(row.MakeSeconds, remaining.TotalSeconds);
            FinishedMark?.SetActive(false);
            if (ShowExpediteBtn) expediteBtn?.SceneObject.SetActive(true);
            return;
        }
        Countdown.Text = "";
        if (Progress is not null) Progress.Value = 1f;
        FinishedMark?.SetActive(true);
        FinishCountdown.Value = data;
        expediteBtn?.SceneObject.SetActive(false);
    }
}
