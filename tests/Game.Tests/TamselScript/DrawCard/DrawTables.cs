/*
 * Builds the small set of config tables that the draw tests run on: cards, pools, one event, costs
 * and items. The tests' expected numbers come from these rows, so changing a row means checking
 * the assertions that use it.
 */
using Game.Tests.TamselScript.Data;
using TamselFramework;
using TamselScript.Data;

namespace Game.Tests.TamselScript.DrawCard;

/// <summary>The draw tables of the tests: cards 1–2 of quality 1, 3 of quality 2, 4 epic, 5–6 legends; pool 1 of 1–4, pool 2 of card 3 alone.</summary>
internal static class DrawTables
{
    public const int StepItem = 7, HeroCard = 20005, EpicCard = 4, LegendA = 5, LegendB = 6;

    /// <summary>
    /// The default uses pool 1 alone, which holds no legend; a test that needs other pools passes
    /// its own text. Callers may ignore the returned manager, since the code under test finds the
    /// tables through DataTableManager.Instance.
    /// </summary>
    public static DataTableManager Install(string pools = "(1,100)") => TableFixture.Manager(
        (typeof(Draw_CardConfigDBModel), [
            Card(1, 1, HeroCard), Card(2, 1, HeroCard), Card(3, 2, HeroCard), Card(EpicCard, 3, HeroCard), Card(LegendA, 4, HeroCard), Card(LegendB, 4, HeroCard),
        ]),
        (typeof(Draw_CardPoolDBModel), [
            new Draw_CardPoolEntity { Id = 1, Cards = "(1,30)(2,30)(3,30)(4,10)" },
            new Draw_CardPoolEntity { Id = 2, Cards = "(3,50)" },
        ]),
        (typeof(Draw_EventDBModel), [
            new Draw_EventEntity { Id = 101, Pools = pools, PrdList = "(1,60,0,0)(2,30,0,0)(3,5,2,10)(4,5,2,10)", RarityNum = "(1,2,5)(2,1,4)(3,1,3)(4,1,2)", StepItems = "(7,10)(7,20)(7,30)" },
        ]),
        (typeof(Sys_CostItemDBModel), [
            new Sys_CostItemEntity { Id = 1, ItemId = 2, Count = 10 }, new Sys_CostItemEntity { Id = 2, ItemId = 2, Count = 20 },
            new Sys_CostItemEntity { Id = 3, ItemId = 2, Count = 30 }, new Sys_CostItemEntity { Id = 4, ItemId = 2, Count = 5 },
        ]),
        (typeof(Sys_ItemIdDBModel), [
            new Sys_ItemIdEntity { Id = 2, Kind = 1, InitialCount = 99999999 },
            new Sys_ItemIdEntity { Id = StepItem, Kind = 1, InitialCount = 99999999 },
            new Sys_ItemIdEntity { Id = HeroCard, Kind = 200, TargetId = 1002201, InitialCount = 9999 },
        ]));

    /// <summary>
    /// All six cards are given the same item, so a draw grants item 20005 whichever card comes up,
    /// and a test need not know the card beforehand.
    /// </summary>
    private static Draw_CardConfigEntity Card(int id, int quality, int item) => new() { Id = id, Rarity = quality, ItemId = item };
}
