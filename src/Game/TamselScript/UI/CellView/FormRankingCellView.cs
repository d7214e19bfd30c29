using System.Globalization;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using Main;

namespace TamselScript.UI;

/// <summary>One row of a ranking: rank (a medal colour for the top three), avatar, name, score and its symbol.</summary>
public class FormRankingCellView : RecyclingCellView
{
    [Serialized] public Label? txtRank;
    [Serialized] public Label? txtNick;
    [Serialized] public Label? txtScore;
    [Serialized] public Image? imgAvatar;
    [Serialized] public Image? imgScoreIcon;
    /// <summary>Shown instead of the rank number when the player has no rank.</summary>
    [Serialized] public SceneObject? noRank;
    [Serialized] public int defaultAvatar = 2004;

    public RankingData? Data { get; private set; }

    /// <param name="rank">1-based; below 1 shows no rank.</param>
    public void SetEntry(int rank, RankingData data)
    {
        Data = data;
        if (txtRank is not null) txtRank.Text = rank >= 1 ? rank.ToString(CultureInfo.InvariantCulture) : "";
        noRank?.SetActive(rank < 1);
        if (txtNick is not null) txtNick.Text = data.Nick;
        if (txtScore is not null) txtScore.Text = data.Score.ToString(CultureInfo.InvariantCulture);
        UIExtension.SetIcon(imgAvatar, data.AvatarId >= 1 ? data.AvatarId : defaultAvatar);
    }

    public void SetScoreIcon(int iconId) => UIExtension.SetIcon(imgScoreIcon, iconId);
}
