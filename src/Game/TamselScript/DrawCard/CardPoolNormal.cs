/*
 * Completes a draw board by giving each empty slot a weighted random card and leaving filled slots
 * alone. FillCards lends the slot array to Board for the length of the call, and RandomCard asks
 * IsOnBoard through a delegate whether a card is already placed. The pool is picked anew for each
 * slot, so one board can mix pools. A missing event row or an empty pool throws DrawDataException.
 */
using TamselFramework;
using TamselScript.Data;

namespace TamselScript.DrawCard;

/// <summary>Fills every slot left with a card drawn by weight: a pool of event 101, then a card of that pool.</summary>
public sealed class CardGetterPoolNormal(DrawRandom random) : IDrawCardGetter
{
    public const int EventId = 101;
    /// <summary>Redraws of a card already on the board before the repeat is taken anyway.</summary>
    public const int MaxRedraws = 20;

    public DrawCardInfo?[]? Board;

    public void FillCards(DrawCardInfo?[] slots)
    {
        // Board is the same array as slots, so each card stored below counts as a repeat for the
        // slots after it.
        Board = slots;
        try
        {
            for (var i = 0; i < slots.Length; i++)
            {
                if (slots[i] is not null) continue;
                var card = RandomCard(i, IsOnBoard);
                card.Index = i;
                slots[i] = card;
            }
        }
        finally { Board = null; }
    }

    public bool IsOnBoard(int cardId)
    {
        if (Board is null) return false;
        foreach (var card in Board)
            if (card is not null && card.ConfigId == cardId) return true;
        return false;
    }

    public DrawCardInfo RandomCard(int slot, Func<int, bool> onBoard)
    {
        var tables = DataTableManager.Instance;
        var e = tables?.Draw_Event?.Get(EventId) ?? throw new DrawDataException($"Draw_Event has no row {EventId}");
        GameEntry.Log("刷新卡牌 loop times {0}", slot);
        if (e.PoolWeights.Count == 0) throw new DrawDataException($"Draw_Event {EventId} names no card pool");
        var poolId = random.PickKey(e.PoolWeights.Select(static p => (p.Key, p.Value)).ToList());
        GameEntry.Log("刷新卡牌 loop times {0} cardPoolId {1}", slot, poolId);
        var pool = tables.Draw_CardPool?.Get(poolId);
        if (pool is null || pool.CardWeights.Count == 0) throw new DrawDataException($"the card pool {poolId} of Draw_Event {EventId} is missing or empty");
        var weights = pool.CardWeights.Select(static p => (p.Key, p.Value)).ToList();
        var card = random.PickKey(weights);
        GameEntry.Log("刷新卡牌 loop times {0} card {1}", slot, card);
        // Redraws stay in the chosen pool. The twentieth is kept without another check, so a pool
        // with fewer cards than the board has slots cannot loop forever.
        for (var redraws = 0; onBoard(card);)
        {
            card = random.PickKey(weights);
            if (++redraws < MaxRedraws) continue;
            GameEntry.LogError(LogCategory.World, "卡池生成卡池重复20次，错误！！请查看 ItemTools.RandPick 是否有问题, cardPoolId >>{0}, heroDict count >>{1}", poolId, weights.Count);
            break;
        }
        GameEntry.Log("刷新卡牌 loop times {0} 确定card {1}", slot, card);
        var quality = tables.Draw_CardConfig?.Get(card)?.Rarity ?? 0;
        // The upper bound is exclusive: a range of 2 and 5 gives 2 to 4, while 3 and 3 gives 3. A
        // quality without a range gives 0, which is logged, yet the card is still returned.
        var num = e.NumRanges.TryGetValue(quality, out var range) ? random.Range(range[0], range[1]) : 0;
        if (num < 1) GameEntry.LogError(LogCategory.World, "Draw_Event {0} gives no count for quality {1} (card {2})", EventId, quality, card);
        return new DrawCardInfo { ConfigId = card, Num = num, Weight = pool.CardWeights[card], Priority = DrawCardRarity.Low };
    }
}
