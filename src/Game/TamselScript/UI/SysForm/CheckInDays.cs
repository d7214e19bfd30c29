using System.Globalization;
using Engine.Objects;
using Engine.UI;
using TamselFramework;
using TamselScript.CheckIn;
using TamselScript.ItemModule;

namespace TamselScript.UI;

/// <summary>The day buttons of the check-in gifts (seven-day and welcome): each day's reward, state, look and click.</summary>
public static class CheckInDays
{
    public const int TipClaimed = 30183, TipNotStarted = 90025, TipTooEarly = 90026;

    // Day-state colours: claimed, claimable, later.
    private static readonly Engine.Rendering.Color[] s_stateColors = [new(0x5b, 0x6b, 0x85), new(0x2f, 0x7a, 0x43), new(0x28, 0x68, 0xcb)];

    /// <summary>0 claimed, 1 claimable now, 2 not yet (or not started).</summary>
    public static int State(int checkInId)
    {
        if (CheckInMgr.Current is not { } checkIn) return 2;
        if (checkIn.IsChecked(checkInId)) return 0;
        return checkIn.GetCheckInState(checkInId) == CheckInResult.Success ? 1 : 2;
    }

    /// <summary>The first reward of the day: its item's icon and its count.</summary>
    public static void ShowReward(int checkInId, Image? icon, Label? count)
    {
        var rewards = new List<DropItemStruct>();
        DropHelper.ParseDropString(GameEntry.DataTable?.CheckIn_Base?.Get(checkInId)?.Reward, rewards);
        if (rewards.Count == 0) return;
        UIExtension.SetIcon(icon, GameEntry.DataTable?.Sys_ItemId?.Get(rewards[0].DropItemId, log: false)?.IconId ?? 0);
        if (count is not null) count.Text = "x" + rewards[0].DropItemNum.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A day's look: "claim" or "Day n", the claimed mark, the state colour.</summary>
    public static void ShowDay(int state, int dayNumber, UIAnimButton button, SceneObject? mark, Label? label, int dayText, int claimText)
    {
        if (label is not null)
            label.Text = state == 1 ? UIExtension.GetString(claimText) : string.Format(CultureInfo.InvariantCulture, UIExtension.GetString(dayText), dayNumber);
        mark?.SetActive(state == 0);
        if (button.GetComponent<Image>() is { } image) image.Color = s_stateColors[state];
    }

    /// <summary>Claims a due day, else tells why it cannot be claimed.</summary>
    public static void Click(string group, int checkInId)
    {
        if (CheckInMgr.Current is not { } checkIn) return;
        switch (checkIn.GetCheckInState(checkInId))
        {
            case CheckInResult.Success: checkIn.CheckIn(group, checkInId); break;
            case CheckInResult.AlreadyChecked: UIExtension.ShowFormattedTips(TipClaimed, ""); break;
            case CheckInResult.NotStart: UIExtension.ShowFormattedTips(TipNotStarted, ""); break;
            case CheckInResult.TooEarly: UIExtension.ShowFormattedTips(TipTooEarly, ""); break;
        }
    }
}
