namespace TamselScript.Timeline;

/// <summary>What a cut-scene clip acts on, with its target id.</summary>
public enum TimelineTarget
{
    None = 0,
    AddDrops = 1,
    AllTeam = 2,
    Teammates_Ref_Role = 3,
    Boss_Ref_Role = 4,
    Monster_Ref_Role = 5,
    CameraPoint = 6,
    MovieActor_Ref_Template = 7,
    SendNoParamsEvent = 8,
    Ref_Effect = 9,
}
