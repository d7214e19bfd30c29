namespace TamselScript.Data;

/// <summary>
/// The state bits of a hero of the team: InTeam marks a hero in the team collection, InRent a rented hero (a
/// rental, the pet dog) that is in the team without counting against the size limit.
/// </summary>
[Flags]
public enum TeamMemberState
{
    None = 0,
    InTeam = 2,
    InRent = 4,
}
