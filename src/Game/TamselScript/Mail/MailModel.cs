namespace TamselScript.Mail;

/// <summary>The mailbox as last fetched; in memory only, the server keeps the mails.</summary>
public sealed class MailModel
{
    public List<MailData> Mails { get; } = new();

    /// <summary>Mails with something left to do first.</summary>
    public void Sort() => Mails.Sort(static (a, b) => a.IsFinished.CompareTo(b.IsFinished));
}
