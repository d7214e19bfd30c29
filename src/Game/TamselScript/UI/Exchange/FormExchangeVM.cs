using R3;
using TamselScript.Data;
using TamselScript.ItemModule;

namespace TamselScript.UI;

/// <summary>The six tabs of the exchange form: three groups, each a store (odd) and a split tab (even).</summary>
public enum ExchangeKind
{
    None = 0,
    Hero = 1,
    HeroSplit = 2,
    Equipment = 3,
    BluePrint = 4,
    Enchantment = 5,
    EnchantmentSplit = 6,
}

/// <summary>What each group of the exchange form shows: its material, background, description, goods and split kind.</summary>
public readonly record struct ExchangeGroup(ExchangeKind Store, ExchangeKind Split, int Material, int BackgroundIcon, int DescriptionText, int Category, int SubCategory, int SplitMode)
{
    public static readonly ExchangeGroup[] All =
    [
        new(ExchangeKind.Hero, ExchangeKind.HeroSplit, (int)ItemDefine.ResourceId.HeroDisMat, 84, 24470, 102, 10200, 2),
        new(ExchangeKind.Equipment, ExchangeKind.BluePrint, (int)ItemDefine.ResourceId.WeaponDisMat, 85, 24471, 101, 10100, 3),
        new(ExchangeKind.Enchantment, ExchangeKind.EnchantmentSplit, (int)ItemDefine.ResourceId.EnchantDisMat, 86, 24472, 103, 10300, 4),
    ];

    /// <summary>The group of a tab; none for <see cref="ExchangeKind.None"/>.</summary>
    public static ExchangeGroup? Of(ExchangeKind kind) => kind == ExchangeKind.None ? null : All[((int)kind - 1) / 2];

    public static bool IsStore(ExchangeKind kind) => kind is ExchangeKind.Hero or ExchangeKind.Equipment or ExchangeKind.Enchantment;

    /// <summary>The material shown for a tab; item 0 for none.</summary>
    public static int MaterialOf(ExchangeKind kind) => Of(kind)?.Material ?? 0;
}

/// <summary>The exchange form's state: the shown tab, the goods list and the split list.</summary>
public sealed class FormExchangeVM
{
    public const int HeroCategory = 102, HeroSubCategory = 10200;

    public FormExchangeVM(SubViewEquipmentExchangeVM equipment, SubViewBlueprintExchangeVM blueprint)
    {
        EquipmentVM = equipment;
        BlueprintVM = blueprint;
    }

    public SubViewEquipmentExchangeVM EquipmentVM { get; }
    public SubViewBlueprintExchangeVM BlueprintVM { get; }
    public ReactiveProperty<ExchangeKind> Kind { get; } = new(ExchangeKind.None);
    public ReactiveProperty<int> SubTab { get; } = new(1);
    public int HeroGoodsCount { get; private set; }

    /// <summary>Rolls the hero picks among this many goods (the store's four-hour roll).</summary>
    public Action<int>? RollHeroPicks { get; set; }

    public void CountHeroGoods(IEnumerable<Mall_ShopResourcesEntity> rows) =>
        HeroGoodsCount = rows.Count(static r => r.Category == HeroCategory && r.Group == HeroSubCategory);

    public void RefreshKind()
    {
        switch (Kind.Value)
        {
            case ExchangeKind.Hero:
                RollHeroPicks?.Invoke(HeroGoodsCount);
                EquipmentVM.ShowGoods(HeroCategory, HeroSubCategory);
                break;
            case ExchangeKind.None:
                break;
            default:
                var group = ExchangeGroup.Of(Kind.Value)!.Value;
                if (ExchangeGroup.IsStore(Kind.Value)) EquipmentVM.ShowGoods(group.Category, group.SubCategory);
                else BlueprintVM.ShowSplit(group.SplitMode);
                break;
        }
    }

    /// <summary>Both lists load anew at their next showing; the store tab and a zero yield.</summary>
    public void ResetAll()
    {
        EquipmentVM.Loaded = false;
        BlueprintVM.Loaded = false;
        SubTab.Value = 1;
        BlueprintVM.SplitTotal.Value = 0;
    }

    /// <summary>The tab to show for a group toggle; none when the group is shown already.</summary>
    public ExchangeKind? GroupTarget(ExchangeKind store) =>
        Kind.Value == store || Kind.Value == store + 1 ? null : store;

    /// <summary>The tab to show for a store (1) or split (2) toggle; none when it is shown or no group is.</summary>
    public ExchangeKind? SubTabTarget(int tab)
    {
        if (tab == SubTab.Value || ExchangeGroup.Of(Kind.Value) is not { } group) return null;
        SubTab.Value = tab;
        return tab == 1 ? group.Store : group.Split;
    }
}

/// <summary>The goods of one group: store rows of a category and sub-category (for heroes only the picked ones).</summary>
public sealed class SubViewEquipmentExchangeVM
{
    private readonly Func<IReadOnlyList<Mall_ShopResourcesEntity>> _rows;
    private readonly Func<IReadOnlyCollection<int>> _heroPicks;

    public SubViewEquipmentExchangeVM(Func<IReadOnlyList<Mall_ShopResourcesEntity>> rows, Func<IReadOnlyCollection<int>> heroPicks)
    {
        _rows = rows;
        _heroPicks = heroPicks;
    }

    public List<ExchangeItemVM> Goods { get; } = new();
    public ReactiveProperty<int> GoodsCount { get; } = new(0);
    public int Category { get; private set; } = 101;
    public int SubCategory { get; private set; } = 10100;
    public bool Loaded { get; set; }

    public void ShowGoods(int category, int subCategory)
    {
        Category = category;
        SubCategory = subCategory;
        if (!Loaded)
        {
            Loaded = true;
            Goods.Clear();
            var matching = _rows().Where(r => r.Category == category && r.Group == subCategory).ToList();
            var picks = category == FormExchangeVM.HeroCategory ? _heroPicks() : null;
            for (var i = 0; i < matching.Count; i++)
                if (picks is null || picks.Contains(i)) Goods.Add(new ExchangeItemVM(matching[i]));
        }
        GoodsCount.OnNext(Goods.Count);
    }
}

/// <summary>The surplus items of one group that can be split into its material, and the yield of the current choice.</summary>
public sealed class SubViewBlueprintExchangeVM
{
    private readonly Func<IReadOnlyList<WeaponStatue_SplitEntity>> _rows;
    private readonly Func<int, int, int> _available;
    private readonly Func<double> _clock;
    private readonly List<DropItemStruct> _drops = new();
    private double _nextSplit;

    /// <param name="available">(mode, item id) to how many can be split, -1 for none.</param>
    /// <param name="clock">The engine clock in seconds.</param>
    public SubViewBlueprintExchangeVM(Func<IReadOnlyList<WeaponStatue_SplitEntity>> rows, Func<int, int, int> available, Func<double> clock)
    {
        _rows = rows;
        _available = available;
        _clock = clock;
    }

    public List<ExchangeItemVM> Items { get; } = new();
    public ReactiveProperty<int> ItemCount { get; } = new(0);
    public ReactiveProperty<int> SplitTotal { get; } = new(0);
    public int Mode { get; private set; } = 3;
    public bool Loaded { get; set; }

    public void ShowSplit(int mode)
    {
        Mode = mode;
        if (!Loaded)
        {
            Loaded = true;
            LoadItems();
        }
        ItemCount.OnNext(Items.Count);
    }

    public void LoadItems()
    {
        Items.Clear();
        foreach (var row in _rows())
        {
            if (row.Category != Mode) continue;
            var n = AvailableCount(row.ItemId);
            if (n >= 1) Items.Add(new ExchangeItemVM(row) { Available = n });
        }
        Items.Sort(static (a, b) => b.Available.CompareTo(a.Available));
    }

    public int AvailableCount(int itemId) => _available(Mode, itemId);

    /// <summary>Chooses n of an entry; the yield follows by the row's first drop.</summary>
    public void SetSelected(ExchangeItemVM entry, int n)
    {
        if (n == entry.Selected.Value) return;
        var old = entry.Selected.Value;
        entry.Selected.Value = n;
        if (entry.Row is WeaponStatue_SplitEntity { RewardList.Count: > 0 } row) SplitTotal.Value += (n - old) * row.RewardList[0].DropItemNum;
    }

    /// <summary>
    /// The drops of the chosen units (each row in a group of its own, so every one yields), after spending them;
    /// none when nothing is chosen or the last split was under half a second ago.
    /// </summary>
    public List<DropItemStruct>? DoSplit(Action<int, int, int> spend)
    {
        if (!Items.Any(static e => e.Selected.Value >= 1)) return null;
        var now = _clock();
        if (_nextSplit > 0 && _nextSplit > now) return null;
        _nextSplit = now + 0.5;
        _drops.Clear();
        var position = 0;
        foreach (var entry in Items)
        {
            var n = entry.Selected.Value;
            if (n < 1 || entry.Row is not WeaponStatue_SplitEntity row) continue;
            spend(Mode, row.ItemId, n);
            foreach (var e in row.RewardList)
                _drops.Add(new DropItemStruct { DropType = e.DropType, DropGroup = e.DropGroup + position, DropItemId = e.DropItemId, DropItemNum = e.DropItemNum * n, DropItemProperty = 1 });
            entry.Selected.Value = 0;
            position++;
        }
        return _drops;
    }
}
