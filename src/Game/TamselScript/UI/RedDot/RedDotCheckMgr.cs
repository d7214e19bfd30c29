using Engine.Logging;
using TamselFramework;
using TamselScript.Data;
using TamselScript.ItemModule;

namespace TamselScript.UI;

/// <summary>
/// The checkers of the red-dot kinds (the first registration of a kind wins) and the step from an answer to a
/// count: <see cref="CheckAndUpdate"/> asks the kind's checker and queues 1 or 0 at the kind's node.
/// </summary>
public sealed class RedDotCheckMgr : IRedDotChecks
{
    private static RedDotCheckMgr? s_instance;

    private readonly Dictionary<int, IReddotSlot> _checkers = new();
    private readonly Func<RedDotSystem> _tree;
    private readonly Func<RedDot_CheckDBModel?> _table;

    public static RedDotCheckMgr Instance => s_instance ??= new RedDotCheckMgr(static () => RedDotSystem.Instance, static () => DataTableManager.Instance?.RedDot_Check);

    internal static void ResetInstance() => s_instance = null;

    public RedDotCheckMgr(Func<RedDotSystem> tree, Func<RedDot_CheckDBModel?> table)
    {
        _tree = tree;
        _table = table;
    }

    public RedDotSystem Tree => _tree();

    public void RegisterChecker(int kind, IReddotSlot checker)
    {
        ArgumentNullException.ThrowIfNull(checker);
        _checkers.TryAdd(kind, checker);
    }

    public IReddotSlot? GetChecker(RedDotCheckKind kind) => _checkers.GetValueOrDefault((int)kind);

    public void CheckAndUpdate(int kind) => CheckAndUpdate((RedDotCheckKind)kind);

    public void CheckAndUpdate(RedDotCheckKind kind)
    {
        if (kind == RedDotCheckKind.None || !_checkers.TryGetValue((int)kind, out var checker)) return;
        var has = checker.HasRedDot((int)kind);
        if (NodeKey(kind) is not { } key) return;
        // Formatted into the log's kept buffer, and only when Info lines are written: a kind's first outcome makes no string.
        EngineLog.Info($"CheckAndUpdate >>{key}, {has}");
        Tree.QueueCount(key, has ? 1 : 0);
    }

    /// <summary>A hero's own upgrade dot, under the node of all hero upgrades.</summary>
    public void OnHeroChanged(HeroData hero) => Tree.QueueCount(HeroNodeKey(hero.Uid), hero.CanUpgrade ? 1 : 0);

    public string? NodeKey(RedDotCheckKind kind) => _table()?.GetNodeKey((int)kind);

    public string HeroNodeKey(int heroUid) => _table()?.GetHeroUpgradeNodeKey(heroUid) ?? "Hero." + heroUid.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The row's event ids of a kind; empty without a row.</summary>
    public IReadOnlyList<int> EventIds(RedDotCheckKind kind) => _table()?.Get((int)kind)?.EventIds ?? (IReadOnlyList<int>)Array.Empty<int>();
}
