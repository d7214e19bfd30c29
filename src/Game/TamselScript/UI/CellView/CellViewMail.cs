/*
 * Draws one mail in a reusable list row and opens it on a click. SetData stores the mail and
 * Refresh draws its title, age, look and attachments from it. OnClick passes the same mail to the
 * detail form and, if it was unread, announces it with an event and redraws the row.
 */
using System.Globalization;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using Main;
using TamselFramework;
using TamselScript.Mail;

namespace TamselScript.UI;

/// <summary>One row of the mailbox: title, time since it arrived, closed or opened look, the attachments.</summary>
public class CellViewMail : RecyclingCellView
{
    [Serialized] public Label? mailTitle;
    [Serialized] public Label? mailTime;
    [Serialized] public Image? iconClosed;
    [Serialized] public Image? iconOpened;
    [Serialized] public Image? cover;
    [Serialized] public Transform? itemParent;
    [Serialized] public FormBagRowCellView? bagCellView;
    [Serialized] public Button? button;
    [Serialized] public int StringID_Day = 25124;
    [Serialized] public int StringID_Hour = 25123;

    public MailData? Data { get; private set; }

    protected override void OnCreate()
    {
        base.OnCreate();
        button?.OnClick.AddListener(OnClick);
    }

    public void SetData(MailData mail)
    {
        Data = mail;
        Refresh();
    }

    public void Refresh()
    {
        if (Data is not { } mail) return;
        if (mailTitle is not null) mailTitle.Text = mail.Title ?? "";
        if (mailTime is not null) mailTime.Text = ElapsedText(mail.InsertTime, DateTime.UtcNow, UIExtension.GetString(StringID_Hour), UIExtension.GetString(StringID_Day));
        // The look follows IsFinished, not IsRead, so a mail that is read but not finished keeps
        // its closed icon.
        iconClosed?.SceneObject.SetActive(!mail.IsFinished);
        iconOpened?.SceneObject.SetActive(mail.IsFinished);
        cover?.SceneObject.SetActive(mail.IsFinished);
        if (itemParent is null || bagCellView is null) return;
        GameEntry.DestroyChildren(itemParent);
        foreach (var item in mail.DropList ?? [])
        {
            var slot = SceneObject.Instantiate(bagCellView, itemParent);
            slot.SceneObject.SetActive(true);
            slot.SetItem(item);
        }
    }

    public void OnClick()
    {
        if (Data is not { } mail) return;
        GameEntry.UI?.OpenFormOfType<FormMailDetail>(mail);
        // A mail read earlier still opens, but is not announced again. The row does not set IsRead
        // itself.
        if (mail.IsRead) return;
        GameEntry.Event?.CommonEvent.Dispatch(UIEventDefine.FormMail_Read, mail);
        Refresh();
    }

    /// <summary>
    /// Whole hours below a day, else whole days, since <paramref name="insertTime"/> (read as UTC unless it
    /// names its offset); an unreadable time shows nothing.
    /// </summary>
    public static string ElapsedText(string? insertTime, DateTime utcNow, string hourFormat, string dayFormat)
    {
        // Both sides of the subtraction below must be UTC: 10:00 with offset +02:00 becomes 08:00
        // here.
        if (!DateTime.TryParse(insertTime, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var inserted))
            return "";
        var elapsed = utcNow - inserted;
        // An arrival time ahead of the given clock counts as zero hours instead of a negative
        // number.
        if (elapsed < TimeSpan.Zero) elapsed = TimeSpan.Zero;
        // The casts cut off the fraction: 23 h 59 min gives 23 hours, and both 24 h and 47 h give
        // 1 day.
        var (format, value) = elapsed.TotalHours < 24 ? (hourFormat, (long)elapsed.TotalHours) : (dayFormat, (long)elapsed.TotalDays);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, value);
        }
        catch (FormatException)
        {
            // A malformed format text costs the wording, not the row: the bare number is shown.
            return value.ToString(CultureInfo.InvariantCulture);
        }
    }
}
