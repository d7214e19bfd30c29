using System.Numerics;
using Engine.Objects;
using Engine.Serialization;
using Engine.Tweening;
using Engine.UI;
using TamselFramework;
using TamselScript.DungeonService;

namespace TamselScript.UI;

/// <summary>
/// One card of the dungeon's three-buff choice: skill, hero, tag and quality icons, name and description, and a
/// glow for the two best qualities. Each time the card is shown its faces (hero icon and description) stay folded
/// until its cover has played away.
/// </summary>
public class DungeonSkillCard : Behaviour
{
    [Serialized] public Image? cardIcons;
    [Serialized] public Image? roleIcons;
    [Serialized] public Image? tagIcon;
    [Serialized] public Image? qualityIcon;
    [Serialized] public Label? cardNameTxts;
    [Serialized] public Label? cardBuffDescTxts;
    [Serialized] public TweenAnimation? cardBuffCoverParts;
    [Serialized] public UIAnimButton? cardBtns;
    [Serialized] public SceneObject? particle_OrangePlay;
    [Serialized] public SceneObject? particle_PurplePlay;

    private bool _listening;

    public bool FacesShown { get; private set; }

    /// <summary>The icons and glow of a SkillTree_Params row: tag, quality, the hero icon unless the row hides it.</summary>
    public void SetSkill(int skillId)
    {
        var row = DataTableManager.Instance?.SkillTree_Params?.Get(skillId, log: false);
        if (tagIcon is not null) DungeonIcons.ShowIcon(tagIcon, row?.TagIconId ?? 0);
        if (qualityIcon is not null) DungeonIcons.ShowIcon(qualityIcon, RolePickSkillMgr.QualityIcon(row?.Quality ?? 0));
        roleIcons?.SceneObject.SetActive(row is { HideRole: 0 });
        particle_OrangePlay?.SetActive(false);
        particle_PurplePlay?.SetActive(false);
        if (row?.Quality == 4) particle_OrangePlay?.SetActive(true);
        else if (row?.Quality == 3) particle_PurplePlay?.SetActive(true);
    }

    /// <summary>Unfolds (or folds) the hero icon and the description across; the card itself back to its size.</summary>
    public void SetFacesShown(bool shown)
    {
        FacesShown = shown;
        var face = new Vector3(shown ? 1f : 0f, 1f, 1f);
        if (roleIcons is not null) roleIcons.Transform.LocalScale = face;
        if (cardBuffDescTxts is not null) cardBuffDescTxts.Transform.LocalScale = face;
        Transform.LocalScale = Vector3.One;
    }

    public void ShowFaces() => SetFacesShown(true);

    protected override void OnEnable()
    {
        base.OnEnable();
        SetFacesShown(false);
        if (cardBuffCoverParts is { } cover)
        {
            cover.SceneObject.SetActive(true);
            cover.Transform.LocalScale = Vector3.One;
            cover.Restart();
        }
    }

    protected override void OnStart()
    {
        base.OnStart();
        if (cardBuffCoverParts is not { } cover || _listening) return;
        _listening = true;
        cover.Completed += ShowFaces;
    }

    protected override void OnDestroy()
    {
        if (_listening && cardBuffCoverParts is { } cover) cover.Completed -= ShowFaces;
        _listening = false;
        base.OnDestroy();
    }
}
