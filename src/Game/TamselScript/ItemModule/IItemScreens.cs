using System.Numerics;

namespace TamselScript.ItemModule;

/// <summary>
/// The screens the item code opens or feeds (form manager, UI helpers, reward fly-outs, hero and equipment
/// screens). The UI subsystems fill it in; until then texts come from the string table and forms are opened
/// by name through the game's form hook.
/// </summary>
public interface IItemScreens
{
    /// <summary>Opens the level-up form without user data (UIManager.OpenFormOfType of FormLvUp).</summary>
    void OpenLevelUpForm();

    /// <summary>The got-item tip of an item (UIExtension.ShowItemTips).</summary>
    void ShowItemTips(int itemId, int count);

    /// <summary>A Sys_StringId text in the current language (UIExtension.GetString).</summary>
    string GetString(int textId);

    /// <summary>The colour text of a quality (UIExtension's quality colours).</summary>
    string QualityColor(int quality);

    /// <summary>Reward icons fly from a screen point to the top bar (ShowScreenRewardMgr.ShowRewards).</summary>
    void ShowRewards(IReadOnlyDictionary<int, int> items, Vector2 origin);

    /// <summary>The popup-text form at a position (FormPopupTrans.ShowAt).</summary>
    void ShowPopupText(string text, Vector2 position, int layout, int side);

    /// <summary>A level-1 display hero of a config id on the hero detail form (FormHeroInfo.ShowHero).</summary>
    void ShowHeroInfo(int heroConfigId);

    /// <summary>The enchantment preview form of an enchantment id (FormEnchantPreview).</summary>
    void ShowEnchantPreview(int enchantId);

    /// <summary>The equipment detail form "FormEquipment_Equipped" with its data.</summary>
    void ShowEquipment(EquipItemData data);
}
