using System.Globalization;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using R3;
using TamselFramework;
using TamselScript.CheckIn;
using TamselScript.ItemModule;

namespace TamselScript.UI;

/// <summary>
/// The seven-day gift of a new account: day 1 is due on the day of registration, day n on the n-th day after; each
/// day's reward is claimed on or after its day through the check-in service, once. A claimable day pulses and
/// reads "claim"; a claimed day shows its mark.
/// </summary>
public class FormSevenDayGift : UIFormBase
{
    [Serialized] public List<UIAnimButton> _btnDay = new();
    [Serialized] public List<SceneObject> _checkDay = new();
    [Serialized] public List<Label> txtDay = new();
    [Serialized] public List<Image> rewardIcons = new();
    [Serialized] public List<Label> rewardCounts = new();
    [Serialized] public UIAnimButton? btnClose;
    [Serialized] public int StringID_Day = 23141;
    [Serialized] public int StringID_GetReward = 23142;

    public const int TipClaimed = 30183, TipNotStarted = 90025, TipTooEarly = 90026;

    // Day-state colours: claimed, claimable, later.
    private static readonly Engine.Rendering.Color[] s_stateColors = [new(0x5b, 0x6b, 0x85), new(0x2f, 0x7a, 0x43), new(0x28, 0x68, 0xcb)];

    private readonly List<int> _ids = new();
    private IDisposable? _claims;

    public IReadOnlyList<int> Ids => _ids;

    public override void OnFirstFrame()
    {
        base.OnFirstFrame();
        _ids.Clear();
        if (GameEntry.DataTable?.CheckIn_Base?.Groups.TryGetValue(CheckInMgr.SevenDayGroup, out var ids) == true) _ids.AddRange(ids);
        for (var i = 0; i < _btnDay.Count; i++)
        {
            var day = i;
            _btnDay[i].SetClickAction(() => OnDayClick(day));
        }
        btnClose?.SetClickAction(Close);
        _claims?.Dispose();
        _claims = CheckInMgr.Current?.LastCheckIn.Where(c => _ids.Contains(c.configID)).Subscribe(_ => RefreshDays());
        BuildRewards();
        RefreshDays();
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        RefreshDays();
    }

    public override void OnDestroyed()
    {
        _claims?.Dispose();
        base.OnDestroyed();
    }

    private void BuildRewards()
    {
        var rewards = new List<DropItemStruct>();
        for (var i = 0; i < _ids.Count; i++)
        {
            rewards.Clear();
            DropHelper.ParseDropString(GameEntry.DataTable?.CheckIn_Base?.Get(_ids[i])?.Reward, rewards);
            if (rewards.Count == 0) continue;
            if (i < rewardIcons.Count) UIExtension.SetIcon(rewardIcons[i], GameEntry.DataTable?.Sys_ItemId?.Get(rewards[0].DropItemId, log: false)?.IconId ?? 0);
            if (i < rewardCounts.Count) rewardCounts[i].Text = "x" + rewards[0].DropItemNum.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>0 claimed, 1 claimable now, 2 not yet.</summary>
    public int DayState(int day)
    {
        if (CheckInMgr.Current is not { } checkIn || day >= _ids.Count) return 2;
        if (checkIn.IsChecked(_ids[day])) return 0;
        return checkIn.GetCheckInState(_ids[day]) == CheckInResult.Success ? 1 : 2;
    }

    public void RefreshDays()
    {
        for (var i = 0; i < _btnDay.Count; i++)
        {
            var state = DayState(i);
            if (i < txtDay.Count)
                txtDay[i].Text = state == 1 ? UIExtension.GetString(StringID_GetReward) : string.Format(CultureInfo.InvariantCulture, UIExtension.GetString(StringID_Day), i + 1);
            if (i < _checkDay.Count) _checkDay[i].SetActive(state == 0);
            if (_btnDay[i].GetComponent<Image>() is { } image) image.Color = s_stateColors[state];
            if (state != 1 && _btnDay[i].SceneObject.Transform is { } t) t.LocalScale = System.Numerics.Vector3.One;
        }
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        // The claimable days pulse.
        var scale = 1f + 0.05f * MathF.Sin((float)Engine.Timing.Time.UnscaledTime * 5f);
        for (var i = 0; i < _btnDay.Count; i++)
            if (DayStateCached(i) && _btnDay[i].SceneObject.Transform is { } t) t.LocalScale = new System.Numerics.Vector3(scale, scale, 1f);
    }

    private bool DayStateCached(int day) => day < txtDay.Count && txtDay[day].Text == UIExtension.GetString(StringID_GetReward);

    public void OnDayClick(int day)
    {
        if (CheckInMgr.Current is not { } checkIn || day >= _ids.Count) return;
        var id = _ids[day];
        switch (checkIn.GetCheckInState(id))
        {
            case CheckInResult.Success: checkIn.CheckIn(CheckInMgr.SevenDayGroup, id); break;
            case CheckInResult.AlreadyChecked: UIExtension.ShowFormattedTips(TipClaimed, ""); break;
            case CheckInResult.NotStart: UIExtension.ShowFormattedTips(TipNotStarted, ""); break;
            case CheckInResult.TooEarly: UIExtension.ShowFormattedTips(TipTooEarly, ""); break;
        }
    }
}
