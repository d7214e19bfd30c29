using TamselScript.Data;

namespace TamselFramework;

// The catalogue of tables: add a table here, in load order, with an accessor named after it.
public sealed partial class DataTableManager
{
    /// <summary>Every table the manager holds, in load order.</summary>
    public static readonly IReadOnlyList<TableSlot> Catalogue = new[]
    {
        TableSlot.Of<Sys_ObjectTemplateDBModel>(),
        TableSlot.Of<Sys_AudioDBModel>(),
        TableSlot.Of<Sys_BGMDBModel>(),
        TableSlot.Of<Sys_SceneDBModel>(),
        TableSlot.Of<Sys_ResDBModel>(),
        TableSlot.Of<Sys_EffectIdDBModel>(),
    };

    public Sys_ObjectTemplateDBModel? Sys_ObjectTemplate => Find<Sys_ObjectTemplateDBModel>();
    public Sys_AudioDBModel? Sys_Audio => Find<Sys_AudioDBModel>();
    public Sys_BGMDBModel? Sys_BGM => Find<Sys_BGMDBModel>();
    public Sys_SceneDBModel? Sys_Scene => Find<Sys_SceneDBModel>();
    public Sys_ResDBModel? Sys_Res => Find<Sys_ResDBModel>();
    public Sys_EffectIdDBModel? Sys_EffectId => Find<Sys_EffectIdDBModel>();
}
