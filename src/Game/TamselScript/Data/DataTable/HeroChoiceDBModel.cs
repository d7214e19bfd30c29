using TamselFramework;

namespace TamselScript.Data;

/// <summary>One hero-choice offer: candidate hero items, one of which the player picks, stored per map.</summary>
public sealed class HeroChoiceEntity : DataTableEntityBase
{
    /// <summary>Drop text of the candidates, one entry each.</summary>
    [Column] public string DropEventId = "";
    /// <summary>The most candidates shown.</summary>
    [Column] public int ChoiceCount;
    /// <summary>Leave out candidates the player already chose on some map.</summary>
    [Column] public bool ExcludeChosen;
    /// <summary>The map under which the choice is stored.</summary>
    [Column] public int MapId;
    /// <summary>Drop text granted with the chosen candidate.</summary>
    [Column] public string ExtraDrops = "";
}

public sealed class HeroChoiceDBModel : DataTableDBModelBase<HeroChoiceDBModel, HeroChoiceEntity>
{
    public override string DataTableName => "HeroChoice";
}
