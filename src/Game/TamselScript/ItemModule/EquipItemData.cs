namespace TamselScript.ItemModule;

/// <summary>What a screen shows of one piece of equipment: level, quality, stars and its Equip_Template row.</summary>
public sealed class EquipItemData
{
    public int Level;
    public int Quality;
    public int Star;
    public int TemplateId;

    public EquipItemData() { }

    public EquipItemData(int level, int quality, int star, int templateId)
    {
        Level = level;
        Quality = quality;
        Star = star;
        TemplateId = templateId;
    }
}
