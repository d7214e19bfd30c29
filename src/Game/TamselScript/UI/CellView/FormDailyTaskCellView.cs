/*
 * Draws one daily task and can shrink itself away. SetData is the entry point: it looks up the
 * table row by task id, fills the texts and the slider, and picks the button or mark by state.
 * PlayShrink merely starts a countdown; OnUpdate runs it down and scales the row to match. The row
 * then stays small until SetData restores it for the next task.
 */
using System.Globalization;
using System.Numerics;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using TamselFramework;
using TamselScript.Data;

namespace TamselScript.UI;

/// <summary>One task row: what to do, progress, reward and points, and Claim, Go (when given one) or the claimed mark by state.</summary>
public sealed class FormDailyTaskCellView : RecyclingCellView
{
    public const int ClaimStringId = 25203;
    public const int GoStringId = 25204;
    public const int DoneStringId = 25205;
    public const int PointsStringId = 25206;

    [Serialized] public Label? _txtDesc;
    [Serialized] public Label? _txtProgress;
    [Serialized] public Label? _txtReward;
    [Serialized] public Label? _txtPoints;
    [Serialized] public Slider? _slider;
    [Serialized] public UIAnimButton? _btnClaim;
    [Serialized] public UIAnimButton? _btnGo;
    [Serialized] public SceneObject? _objDone;
    [Serialized] public Label? _txtDone;

    /// <summary>
    /// Seconds left of the shrink; at 0 OnUpdate leaves the scale alone.
    /// </summary>
    private float _shrinkLeft;

    public FormDailyTaskVM.CellViewData Data { get; private set; }

    public void SetData(FormDailyTaskVM.CellViewData data, Action? claim, Action? go)
    {
        Data = data;
        // A reused row may still be small or in the middle of shrinking, so both scale and
        // countdown are reset.
        Transform.LocalScale = Vector3.One;
        _shrinkLeft = 0;
        var row = DataTableManager.Instance?.DailyTask_Basic?.Get(data.TaskId, log: false);
        // At least 1, so an unknown row or a target of 0 still gives the slider a range.
        var target = Math.Max(row?.TargetValue.Y ?? 1, 1);
        if (_txtDesc is not null) _txtDesc.Text = Describe(row);
        if (_txtProgress is not null) _txtProgress.Text = ProgressText(data.Current, target, data.State);
        if (_slider is not null)
        {
            // The top is set before the value, so the value is not held to the previous task's
            // range. Setting it without notice keeps a redraw from looking like player input.
            _slider.MaxValue = target;
            _slider.SetValueWithoutNotify(data.State == DailyTaskState.Unfinish ? Math.Min(data.Current, target) : target);
        }
        if (_txtReward is not null) _txtReward.Text = RewardText(row?.RewardList);
        if (_txtPoints is not null) _txtPoints.Text = string.Format(CultureInfo.InvariantCulture, UIExtension.GetString(PointsStringId), row?.ActivityPoints ?? 0);
        Show(_btnClaim, data.State == DailyTaskState.Reward, claim, ClaimStringId);
        Show(_btnGo, data.State == DailyTaskState.Unfinish && go is not null, go, GoStringId);
        _objDone?.SetActive(data.State == DailyTaskState.Finish);
        if (_txtDone is not null) _txtDone.Text = UIExtension.GetString(DoneStringId);
    }

    private static void Show(UIAnimButton? button, bool on, Action? action, int textId)
    {
        if (button is null) return;
        button.SceneObject.SetActive(on);
        // A hidden button also loses its action, so no callback of the row's previous task stays
        // attached.
        button.SetClickAction(on ? action : null);
        if (button.TextInButton is not null) button.TextInButton.Text = UIExtension.GetString(textId);
    }

    /// <summary>
    /// Unfinished progress is capped, so 7 of 5 reads "5/5". In the other states the target stands
    /// in for the count, so 3 of 5 also reads "5/5".
    /// </summary>
    public static string ProgressText(int current, int target, DailyTaskState state) =>
        string.Format(CultureInfo.InvariantCulture, "{0}/{1}", state == DailyTaskState.Unfinish ? Math.Min(current, target) : target, target);

    /// <summary>The row's text with the target count in its placeholder.</summary>
    public static string Describe(DailyTask_BasicEntity? row)
    {
        if (row is null) return "";
        var format = UIExtension.GetString(row.DescStringId);
        // A text whose placeholders do not fit is shown as it is.
        try { return string.Format(CultureInfo.InvariantCulture, format, row.TargetValue.Y); }
        catch (FormatException) { return format; }
    }

    public static string RewardText(List<ItemModule.DropItemStruct>? rewards)
    {
        if (rewards is null || rewards.Count == 0) return "";
        var items = DataTableManager.Instance?.Sys_ItemId;
        return string.Join("  ", rewards.Select(r =>
            $"{ItemModule.ItemTools.ItemName(items?.Get(r.DropItemId, log: false))} x{r.DropItemNum.ToString(CultureInfo.InvariantCulture)}"));
    }

    /// <summary>Shrinks the row to a tenth over 0.3 s (the claimed task leaves its place).</summary>
    public void PlayShrink() => _shrinkLeft = 0.3f;

    protected override void OnUpdate()
    {
        if (_shrinkLeft <= 0) return;
        // Unscaled time keeps the pace when game time is slowed or paused, and the floor of 0
        // stops a long frame from shrinking the row below a tenth.
        _shrinkLeft = Math.Max(0, _shrinkLeft - Engine.Timing.Time.UnscaledDeltaTime);
        // With 0.15 s left the scale is 0.1 + 0.9 * 0.5 = 0.55; at 0 it ends at 0.1.
        var s = 0.1f + 0.9f * (_shrinkLeft / 0.3f);
        Transform.LocalScale = new Vector3(s, s, 1);
    }
}
