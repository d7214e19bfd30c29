using TamselFramework;

namespace TamselScript.Data;

/// <summary>A notice that flies to a side-bar entry when a feature unlocks.</summary>
public sealed class UI_UnlockEntryEntity : DataTableEntityBase
{
    /// <summary>Side-bar entry the notice flies to (any unknown name: the store entry).</summary>
    [Column] public string EntryName = "";
    [Column] public int Param2;
    [Column] public int IconId;
    [Column] public int TitleId;
    [Column] public int HeadId;
}

public sealed class UI_UnlockEntryDBModel : DataTableDBModelBase<UI_UnlockEntryDBModel, UI_UnlockEntryEntity>
{
    public override string DataTableName => "UI_UnlockEntry";
}
