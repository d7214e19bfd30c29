namespace TamselScript.ItemModule;

/// <summary>One entry of a drop text: what it yields, its group (from 1), the id, the count and its weight in the group.</summary>
public struct DropItemStruct
{
    public int DropType;
    public int DropGroup;
    public int DropItemId;
    public int DropItemNum;
    public int DropItemProperty;

    public DropItemStruct(int dropType, int dropGroup, int dropItemId, int dropItemNum, int dropItemProperty)
    {
        DropType = dropType;
        DropGroup = dropGroup;
        DropItemId = dropItemId;
        DropItemNum = dropItemNum;
        DropItemProperty = dropItemProperty;
    }

    public override readonly string ToString() =>
        $"DropType->{DropType}, DropItemGroup->{DropGroup}, DropItemId:{DropItemId}, DropItemNum:{DropItemNum}, DropItemProperty:{DropItemProperty}";
}
