/*
 * Holds the ids, end point and callback of one notice until Execute copies them, with the shared
 * end size, into a new notice and posts it to CenterNotice.
 */
using System.Numerics;
using TamselScript.UI;

namespace TamselScript.Command;

/// <summary>Announces a newly unlocked entry: its icon plays in the centre of the screen and flies to the entry.</summary>
public readonly record struct CommandEntryUnlock : ICommand
{
    public static readonly Vector2 EndSize = new(150, 150);

    public CommandEntryUnlock(int iconID, int stringIDTitle, int stringIDHead, Vector2 endPos, Action? finish)
    {
        IconId = iconID;
        TitleStringId = stringIDTitle;
        HeadStringId = stringIDHead;
        EndPosition = endPos;
        Finish = finish;
    }

    public int IconId { get; }
    public int TitleStringId { get; }
    public int HeadStringId { get; }
    public Vector2 EndPosition { get; }
    /// <summary>
    /// May be null; Execute only hands it on as OnFinish and does not invoke it itself.
    /// </summary>
    public Action? Finish { get; }

    /// <summary>
    /// Builds a fresh notice on each call, so executing the same command twice posts two.
    /// </summary>
    public void Execute() => CenterNotice.Post(new CenterNotice.Notice
    {
        IconId = IconId,
        EndPosition = EndPosition,
        TitleStringId = TitleStringId,
        HeadStringId = HeadStringId,
        EndSize = EndSize,
        OnFinish = Finish,
    });
}
