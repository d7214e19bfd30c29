using System.Globalization;
using System.Text;

namespace Server.Modules.Bag;

/// <summary>One item as the server's bag rules need it: its kind, its capacity, and for a slot item the resource it raises and by how much.</summary>
public sealed record ItemRule(int Id, int Kind, int Capacity, int TargetId, int Quality)
{
    public const int Resources = 1;
    public const int RoleCardSelect = 3;
    public const int Axe = 20;
    public const int PickAxe = 21;
    public const int Equip = 100;
    public const int RoleCard = 200;
    public const int ExtendSlot = 400;

    /// <summary>A count the bag keeps under the item id (resources, select boxes, hero cards, slot items).</summary>
    public bool IsCounted => Kind is Resources or RoleCardSelect or RoleCard or ExtendSlot;

    /// <summary>A piece of equipment or a tool, kept one per record uid.</summary>
    public bool IsEquipment => Kind is Axe or PickAxe or Equip;
}

/// <summary>
/// The item table (Sys_ItemId) as the server reads it: the authored table file of the tables folder
/// (content/tables), columns found by name. The capacity of a resource is the table's initial-count
/// column, as the game reads it.
/// </summary>
public sealed class ItemTable
{
    public const string FileName = "Sys_ItemId.tsv";

    private readonly Dictionary<int, ItemRule> _rules;

    private ItemTable(string? path, Dictionary<int, ItemRule> rules)
    {
        Path = path;
        _rules = rules;
    }

    /// <summary>No table: every item is unknown.</summary>
    public static ItemTable Empty { get; } = new(null, new());

    /// <summary>The file read; none for <see cref="Empty"/>.</summary>
    public string? Path { get; }

    public bool IsEmpty => _rules.Count == 0;

    public int Count => _rules.Count;

    public ItemRule? Find(int id) => _rules.GetValueOrDefault(id);

    public IEnumerable<ItemRule> Rules => _rules.Values;

    /// <summary>A table made from rules (tests, tools).</summary>
    public static ItemTable Of(params ItemRule[] rules) => new(null, rules.ToDictionary(r => r.Id));

    /// <summary>
    /// The item table of a tables folder; with no folder, that of the source checkout the server runs from,
    /// or <see cref="Empty"/> (also for a folder without the table). A malformed table raises
    /// <see cref="InvalidDataException"/> naming the file and line.
    /// </summary>
    public static ItemTable Load(string? tablesFolder)
    {
        tablesFolder ??= FindCheckoutTables(AppContext.BaseDirectory);
        if (tablesFolder is null) return Empty;
        if (!Directory.Exists(tablesFolder)) throw new DirectoryNotFoundException($"The tables folder {tablesFolder} does not exist.");
        // A folder without the item table gives no items: the bag then refuses every count it cannot check.
        var path = System.IO.Path.Combine(tablesFolder, FileName);
        return File.Exists(path) ? Parse(path, File.ReadAllBytes(path)) : Empty;
    }

    /// <summary>"content/tables" beside the solution file, looked for from <paramref name="startDir"/> upwards.</summary>
    public static string? FindCheckoutTables(string startDir)
    {
        for (var d = new DirectoryInfo(System.IO.Path.GetFullPath(startDir)); d is not null; d = d.Parent)
        {
            var tables = System.IO.Path.Combine(d.FullName, "content", "tables");
            if (File.Exists(System.IO.Path.Combine(d.FullName, "Game.slnx")) && Directory.Exists(tables)) return tables;
        }
        return null;
    }

    /// <summary>An item table file's bytes, read strictly; <paramref name="path"/> names it in the errors.</summary>
    public static ItemTable Parse(string path, byte[] bytes) => Read(path, TableFile.Lines(path, bytes));

    internal static ItemTable Read(string path, IReadOnlyList<string> lines)
    {
        if (lines.Count == 0 || lines[0].Length == 0) throw new InvalidDataException($"{path}:1: the header line is missing.");
        var header = lines[0].TrimStart('\uFEFF').Split('\t');
        int Column(string name)
        {
            var i = Array.IndexOf(header, name);
            return i >= 0 ? i : throw new InvalidDataException($"{path}:1: the table has no {name} column.");
        }
        var id = Column("Id");
        var kind = Column("Kind");
        var capacity = Column("InitialCount");
        var target = Column("TargetId");
        var quality = Column("Quality");

        var rules = new Dictionary<int, ItemRule>();
        for (var n = 1; n < lines.Count; n++)
        {
            if (lines[n].Length == 0) continue;
            var cells = lines[n].Split('\t');
            if (cells.Length != header.Length)
                throw new InvalidDataException($"{path}:{n + 1}: the row has {cells.Length} cells, the header {header.Length}.");
            int Int(int column, string name)
            {
                var text = column < cells.Length ? cells[column].Trim() : "";
                if (text.Length == 0) return 0;
                return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)
                    ? v : throw new InvalidDataException($"{path}:{n + 1}: the {name} cell \"{text}\" is not a whole number.");
            }
            var rule = new ItemRule(Int(id, "Id"), Int(kind, "Kind"), Int(capacity, "InitialCount"), Int(target, "TargetId"), Int(quality, "Quality"));
            if (!rules.TryAdd(rule.Id, rule)) throw new InvalidDataException($"{path}:{n + 1}: the id {rule.Id} is used twice.");
        }
        return new ItemTable(path, rules);
    }
}
