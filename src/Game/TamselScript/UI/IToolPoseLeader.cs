namespace TamselScript.UI;

/// <summary>What the tool-needed tip does with the team's leader: its cast stops, it shows the get-item pose, then idles again.</summary>
public interface IToolPoseLeader
{
    void StopCast();

    /// <summary>Puts the tools away and loops <see cref="UIExtension.ToolPoseClip"/>.</summary>
    void PlayToolPose();

    /// <summary>Back to the idle state, tools in hand.</summary>
    void BackToIdle();
}
