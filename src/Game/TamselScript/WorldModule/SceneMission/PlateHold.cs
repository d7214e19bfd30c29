using System.Numerics;

namespace TamselScript.WorldModule.SceneMission;

/// <summary>
/// The plate the player left the leader standing on. With the stick at rest the leader's own chase would walk it
/// off toward any monster in its reach, and a player who let go on a hand-in plate found the leader fighting
/// elsewhere while the plate waited. While held, the leader goes only for what blocks the plate and steps back on
/// once its fight is done. Steering the leader off the plate lets it go.
/// </summary>
public sealed class PlateHold
{
    /// <summary>Farther than this from the plate (a teleport, a revival elsewhere) the leader is no longer held there.</summary>
    public const float LetGoDistance = 4f;

    private StandBoard? _board;
    private Vector2 _point;

    /// <summary>The captain stepped onto a plate.</summary>
    public void Enter(StandBoard board)
    {
        _board = board;
        _point = board.BoardPosition;
    }

    /// <summary>Whether the leader is still held at that plate: the player has not steered it off since it stepped on.</summary>
    public bool Holds(StandBoard board) => ReferenceEquals(_board, board);

    /// <summary>A plate let go (its owner gone with its map) is no longer held.</summary>
    public void Forget(StandBoard board)
    {
        if (ReferenceEquals(_board, board)) _board = null;
    }

    /// <summary>
    /// The held plate's centre, or none: no plate, one gone or switched off, a leader taken far from it, or one the
    /// player steers off it.
    /// </summary>
    public Vector2? Point(Vector2 leader, bool alive, Vector2 steering)
    {
        if (_board is not { } board) return null;
        var away = Vector2.Distance(leader, _point);
        var gone = board.Behaviour is null || !board.Enabled.Value || board.IsHidden;
        var steeredOff = steering != Vector2.Zero && away > InteractBehaviour.EnterDistance;
        if (gone || !alive || steeredOff || away > LetGoDistance)
        {
            _board = null;
            return null;
        }
        return _point;
    }

    /// <summary>Whether a monster at <paramref name="at"/> keeps the held plate from its interaction, so the leader may go for it.</summary>
    public static bool Blocks(Vector2 plate, Vector2 at) => Vector2.Distance(plate, at) <= StandBoard.DetectRadius;
}
