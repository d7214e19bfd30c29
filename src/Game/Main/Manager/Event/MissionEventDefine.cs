namespace Main;

/// <summary>Keys of scene-mission events on <see cref="CommonEvent"/> (they share the CommonEventDefine prefix).</summary>
public static class MissionEventDefine
{
    public const string SceneMissionStop = "CommonEventDefine.SceneMissionStop";
    public const string SceneMissionComPart = "CommonEventDefine.SceneMissionComPart";
    public const string SceneMissionInteract = "CommonEventDefine.SceneMissionInteract";
    public const string CreateSceneDialog = "CommonEventDefine.CreateSceneDialog";
    public const string DestroySceneDialog = "CommonEventDefine.DestroySceneDialog";
}
