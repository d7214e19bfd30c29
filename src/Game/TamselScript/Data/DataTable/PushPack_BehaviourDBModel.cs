using TamselFramework;

namespace TamselScript.Data;

/// <summary>A behaviour that feeds pushed packs: opening a form (kind 1) or drawing a card (kind 2).</summary>
public sealed class PushPack_BehaviourEntity : DataTableEntityBase
{
    public const int FormOpened = 1;
    public const int CardDrawn = 2;

    /// <summary>"(kind,value)": the form id or card id that fires the behaviour.</summary>
    [Column] public string Trigger = "";
    /// <summary>Points one firing adds to every armed pack that lists the behaviour.</summary>
    [Column] public int Points;

    public (int Kind, int Value) TriggerPair;
}

public sealed class PushPack_BehaviourDBModel : DataTableDBModelBase<PushPack_BehaviourDBModel, PushPack_BehaviourEntity>
{
    public override string DataTableName => "PushPack_Behaviour";

    /// <summary>Form id to behaviour id.</summary>
    public Dictionary<int, int> FormTriggers { get; } = new();

    /// <summary>Card id to behaviour id.</summary>
    public Dictionary<int, int> DrawTriggers { get; } = new();

    public override void OnLoadListComplete()
    {
        FormTriggers.Clear();
        DrawTriggers.Clear();
        foreach (var row in m_List)
        {
            row.TriggerPair = this.Parse(row, nameof(row.Trigger), row.Trigger, OnePair);
            var map = row.TriggerPair.Kind switch
            {
                PushPack_BehaviourEntity.FormOpened => FormTriggers,
                PushPack_BehaviourEntity.CardDrawn => DrawTriggers,
                _ => null,
            };
            if (map is null) continue;
            if (!map.TryAdd(row.TriggerPair.Value, row.Id))
                throw new DataTableFormatException(DataTableName, row.Id, nameof(row.Trigger), row.Trigger,
                    $"behaviour {map[row.TriggerPair.Value]} already fires on {row.TriggerPair.Value}");
        }
    }

    protected override void TakeIndexes(PushPack_BehaviourDBModel completed)
    {
        Refill(FormTriggers, completed.FormTriggers);
        Refill(DrawTriggers, completed.DrawTriggers);
    }

    /// <summary>Format H: the first two parts of the first group as (kind, value); a group with fewer fails.</summary>
    internal static (int, int) OnePair(string text)
    {
        if (text.Length == 0 || text.IndexOf('(') < 0 || text.IndexOf(')') < 0) return (0, 0);
        if (!TableText.FirstGroup(text, out var g))
        {
            TableText.Suspect("a \")\" stands before the \"(\"");
            return (0, 0);
        }
        Span<Range> p = stackalloc Range[2];
        var n = TableText.Split(g, ',', p);
        TableText.NeedParts(n, 2, g, strict: true);
        return (TableText.PartInt(g[p[0]]), TableText.PartInt(g[p[1]]));
    }
}
