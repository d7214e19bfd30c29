using TamselScript.ItemModule;

namespace TamselScript.Mail;

/// <summary>One mail of the list reply; the title and text are shown as the server sent them.</summary>
public sealed class MailData
{
    public string Mid = "";
    public string? Title;
    public string? Content;
    /// <summary>The attachments (uid = item id), or none when the server sent none.</summary>
    public List<ItemDataObj>? DropList;
    public string InsertTime = "";
    public bool IsRead;
    public bool IsClaimed;
    /// <summary>Nothing is left to do with the mail.</summary>
    public bool IsFinished { get; private set; }

    public bool HasAttachments => DropList is { Count: > 0 };

    public void UpdateFinished() => IsFinished = IsRead && !HasAttachments || IsClaimed;
}
