using System.Globalization;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using TamselFramework;
using TamselScript.ItemModule;

namespace TamselScript.UI;

/// <summary>
/// The enchantment draw's chances: one row per thing a draw can bring (its share of its group's weight) and the
/// guarantee. The rows are read from the draw's own pool, so they say what a draw really rolls.
/// </summary>
public sealed class FormProbabilityStore : UIFormBase
{
    [Serialized] public UIAnimButton? btnClose;
    /// <summary>A row: "Name" and "Chance" labels; hidden, copied once per entry.</summary>
    [Serialized] public SceneObject? rowTemplate;
    [Serialized] public RectTransform? rowParent;
    [Serialized] public Label? txtGuarantee;
    [Serialized] public int guaranteeStrId = 23150;
    [Serialized] public int poolId = 1;

    private readonly List<SceneObject> _rows = new();

    public IReadOnlyList<SceneObject> Rows => _rows;

    public override void OnFirstFrame()
    {
        base.OnFirstFrame();
        btnClose?.SetClickAction(Close);
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        Fill();
    }

    /// <summary>Each entry of a drop text with its chance in percent: its weight over its group's (a lone entry always drops).</summary>
    public static List<(int ItemId, int Count, float Percent)> Chances(string? drops)
    {
        var entries = new List<DropItemStruct>();
        DropHelper.ParseDropString(drops, entries);
        var result = new List<(int, int, float)>();
        foreach (var group in entries.GroupBy(static e => e.DropGroup))
        {
            var total = group.Sum(static e => Math.Max(0, e.DropItemProperty));
            var lone = group.Count() == 1;
            foreach (var e in group)
                result.Add((e.DropItemId, e.DropItemNum, lone ? 100f : total > 0 ? 100f * Math.Max(0, e.DropItemProperty) / total : 0f));
        }
        return result;
    }

    private void Fill()
    {
        foreach (var row in _rows) SceneObject.Destroy(row);
        _rows.Clear();
        var tables = DataTableManager.Instance;
        if (tables?.Mall_GuaranteeReward?.Get(poolId, log: false) is not { } pool || rowTemplate is null || rowParent is null) return;
        rowTemplate.SetActive(false);
        foreach (var (itemId, count, percent) in Chances(pool.DrawDrops))
        {
            var row = SceneObject.Instantiate(rowTemplate, rowParent);
            row.SetActive(true);
            var name = tables.Sys_ItemId?.Get(itemId, log: false) is { } item ? UIExtension.GetString(item.NameId) : itemId.ToString(CultureInfo.InvariantCulture);
            if (row.Transform.Find("Name")?.SceneObject.GetComponent<Label>() is { } nameLabel)
                nameLabel.Text = count > 1 ? string.Create(CultureInfo.InvariantCulture, $"{name} x{count}") : name;
            if (row.Transform.Find("Chance")?.SceneObject.GetComponent<Label>() is { } chance)
                chance.Text = percent.ToString("0.##", CultureInfo.CurrentCulture) + "%";
            _rows.Add(row);
        }
        if (txtGuarantee is not null)
        {
            txtGuarantee.SceneObject.SetActive(pool.GuaranteeOn && pool.GuaranteeCount > 0);
            txtGuarantee.Text = string.Format(CultureInfo.InvariantCulture, UIExtension.GetString(guaranteeStrId), pool.GuaranteeCount);
        }
    }
}
