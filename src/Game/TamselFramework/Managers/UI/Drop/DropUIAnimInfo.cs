namespace TamselFramework;

/// <summary>"UIEventDefine.SceneMissionUIPlayAnim": which mission's button plays which animation.</summary>
public readonly record struct DropUIAnimInfo(int Uid, DropUIAnimType AnimType);
