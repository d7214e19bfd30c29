using TamselFramework;
using TamselScript.Data;

namespace TamselScript.DrawCard;

/// <summary>
/// The legend card: while the legend progress stands at its mark, every board built gets one legend card in its
/// first free slot: the player's target, or any legend card with the same chance.
/// </summary>
public sealed class CardGetterPoolControl(NetDataDrawCard data, DrawRandom random) : IDrawCardGetter
{
    public const int MinLegendNum = 35, MaxLegendNumExclusive = 43;

    internal bool _fillLegend;
    public int LegendCardId;
    private List<(int CardId, float Weight)>? _legendCards;

    public bool FillLegend => _fillLegend;

    /// <summary>Every card of quality 4, in table order, each with weight 1.</summary>
    public List<(int CardId, float Weight)> LegendCards => _legendCards ??= (DataTableManager.Instance?.Draw_CardConfig?.GetList() ?? [])
        .Where(static row => row.Rarity == 4).Select(static row => (row.Id, 1f)).ToList();

    public void FillCards(DrawCardInfo?[] slots)
    {
        GameEntry.LogTrace(LogCategory.DrawCard, "FillCardsIn _fillLegend >>{0}", _fillLegend);
        if (!_fillLegend) return;
        var free = Array.IndexOf(slots, null);
        if (free < 0) return;
        var card = MakeLegendCard();
        if (card is null) return;
        card.Index = free;
        slots[free] = card;
    }

    private DrawCardInfo? MakeLegendCard()
    {
        LegendCardId = data.DrawAccumulateTarget.Value;
        if (LegendCardId == 0)
        {
            if (LegendCards.Count == 0)
            {
                GameEntry.LogError(LogCategory.World, "no legend card in Draw_CardConfig; the board gets a random card instead");
                return null;
            }
            LegendCardId = random.PickKey(LegendCards);
        }
        var num = random.Range(MinLegendNum, MaxLegendNumExclusive);
        GameEntry.LogTrace(LogCategory.DrawCard, "Legend cardId >> {0}, num >> {1}", LegendCardId, num);
        return new DrawCardInfo { ConfigId = LegendCardId, Num = num, Priority = DrawCardRarity.Low };
    }
}
