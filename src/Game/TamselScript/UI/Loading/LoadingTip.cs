namespace TamselScript.UI;

/// <summary>One tip of the loading screen: its text (Sys_StringId) and its picture (Sys_Icon).</summary>
public sealed class LoadingTip
{
    public int StringId;
    public int IconId;
}
