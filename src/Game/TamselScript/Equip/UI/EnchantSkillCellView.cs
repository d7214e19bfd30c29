using System.Globalization;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using TamselFramework;
using TamselScript.Data;
using TamselScript.UI;

namespace TamselScript.Equip;

/// <summary>One level of an enchantment in the preview's list: "Lv.N" and that level's description.</summary>
public sealed class EnchantSkillCellView : RecyclingCellView
{
    [Serialized] public Label? _skillInfo;
    [Serialized] public Label? _txtLevel;
    [Serialized] public SceneObject[] _uiActiveParticle = [];

    public int Level { get; private set; }

    public void SetSkill(int configId, int level)
    {
        Level = level;
        if (DataTableManager.Instance?.Equip_Enchantment?.Get(configId, log: false) is { } row) ShowDescription(row, level);
        if (_txtLevel is not null) _txtLevel.Text = UIExtension.LevelText(level);
        foreach (var p in _uiActiveParticle) p.SetActive(false);
    }

    public void SetLevel(int configId, int level) => SetSkill(configId, level);

    /// <summary>The level's text; a level whose index is below 1 or past the list falls back to the first entry.</summary>
    public void ShowDescription(Equip_EnchantmentEntity row, int level)
    {
        if (_skillInfo is null) return;
        var list = row.SkillDescIdList;
        var index = level - 1;
        if (list is null || index < 1 || index >= list.Count) index = 0;
        _skillInfo.Text = list is { Count: > 0 } ? UIExtension.GetString(list[index]) : UIExtension.GetString(row.DescId);
    }

    public void PlayUpgradeEffect()
    {
        foreach (var p in _uiActiveParticle) p.SetActive(true);
    }

    public void PlayUnlock() => PlayUpgradeEffect();
}
