using TamselFramework;

namespace TamselScript.Data;

/// <summary>A reward text named by the ranking rewards.</summary>
public sealed class mail_templateEntity : DataTableEntityBase
{
    [Column] public int Param1;
    [Column] public int Param2;
    /// <summary>Drop text of the reward.</summary>
    [Column] public string Rewards = "";
}

public sealed class mail_templateDBModel : DataTableDBModelBase<mail_templateDBModel, mail_templateEntity>
{
    public override string DataTableName => "mail_template";
}
