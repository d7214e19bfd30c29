namespace TamselScript.Timeline;

/// <summary>What an animation clip on the whole team does to the heroes' bodies.</summary>
public enum PlayAnimParam
{
    None = 0,
    HideTeam = 1,
    ShowTeam = 2,
    JustHide = 3,
}
