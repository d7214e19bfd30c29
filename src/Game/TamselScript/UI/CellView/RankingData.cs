namespace TamselScript.UI;

/// <summary>One entry of a server ranking.</summary>
public sealed class RankingData
{
    public string Uid = "";
    public string Nick = "";
    public int Score;
    /// <summary>Icon id of the avatar; 0 when none.</summary>
    public int AvatarId;
    /// <summary>0-based rank; -1 when unranked.</summary>
    public int RankIndex = -1;
}
