namespace TamselScript.ItemModule;

/// <summary>Keys of the item UI events on the common bus; each is raised with the resource id as its argument.</summary>
public static class ItemEventDefine
{
    public const string UpdateBar = "ItemEventDefine.UpdateBar";
    public const string UpdateInteractUI = "ItemEventDefine.UpdateInteractUI";
    public const string UpdateTileUI = "ItemEventDefine.UpdateTileUI";
    public const string UpdateHeroUpgrade = "ItemEventDefine.UpdateHeroUpgrade";
    public const string UpdateDrawCard = "ItemEventDefine.UpdateDrawCard";
    public const string UpdateReport = "ItemEventDefine.UpdateReport";
    public const string UpdateDungeonMat = "ItemEventDefine.UpdateDungeonMat";
    public const string UpdateExchangeItem = "ItemEventDefine.UpdateExchangeItem";
    public const string UpdateGiftSelectBox = "ItemEventDefine.UpdateGiftSelectBox";
}
