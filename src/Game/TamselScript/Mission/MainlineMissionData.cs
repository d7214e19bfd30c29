namespace TamselScript.Mission;

/// <summary>The one main-line record, reused for every mission of the chain.</summary>
public sealed class MainlineMissionData : MissionDataBase
{
    public sealed class MissionTarget
    {
        public int Kind;
        public string Key = "";
        public int Progress;
        public int Count;
    }

    public List<MissionTarget> Targets { get; } = new();
}
