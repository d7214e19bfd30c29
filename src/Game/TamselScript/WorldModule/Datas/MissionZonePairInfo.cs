namespace TamselScript.WorldModule;

/// <summary>The four-cornered zone (a sized unit of the map) of a scene mission.</summary>
public sealed class MissionZonePairInfo
{
    public int MissionID;
    public int TetragonZoneID;
}
