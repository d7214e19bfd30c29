using System.Globalization;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using R3;
using TamselFramework;
using TamselScript.CheckIn;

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
        for (var i = 0; i < _ids.Count; i++)
            CheckInDays.ShowReward(_ids[i], rewardIcons.ElementAtOrDefault(i), rewardCounts.ElementAtOrDefault(i));
    }

    /// <summary>0 claimed, 1 claimable now, 2 not yet.</summary>
    public int DayState(int day) => day < _ids.Count ? CheckInDays.State(_ids[day]) : 2;

    public void RefreshDays()
    {
        for (var i = 0; i < _btnDay.Count; i++)
        {
            var state = DayState(i);
            CheckInDays.ShowDay(state, i + 1, _btnDay[i], _checkDay.ElementAtOrDefault(i), txtDay.ElementAtOrDefault(i), StringID_Day, StringID_GetReward);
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
        if (day < _ids.Count) CheckInDays.Click(CheckInMgr.SevenDayGroup, _ids[day]);
    }
}
