namespace Server.Modules.DailyTask;

/// <summary>A task row: 0 daily / 1 weekly, the filter value and target count of "(x,y)", its chain place, points and reward.</summary>
public sealed record DailyTaskRow(int Id, int Period, int Filter, int Target, int ChainOrder, int Points, string Reward);

/// <summary>An activity box: the points of its period that open it.</summary>
public sealed record DailyBoxRow(int Id, int Period, int Threshold, string Reward);

/// <summary>The daily-task and activity-box rows the server judges claims by, read once at start.</summary>
public sealed class DailyTaskTables
{
    public const string TaskFile = "DailyTask_Basic.tsv";
    public const string BoxFile = "DailyTask_Progress.tsv";
    public const int Daily = 0;
    public const int Weekly = 1;

    public DailyTaskTables(IEnumerable<DailyTaskRow> tasks, IEnumerable<DailyBoxRow> boxes)
    {
        Tasks = tasks.ToList();
        Boxes = boxes.ToList();
        TaskById = Tasks.ToDictionary(t => t.Id);
        BoxById = Boxes.ToDictionary(b => b.Id);
        // A stable sort: equal orders keep their file order, as the client's chain list does.
        Chain = Tasks.Where(t => t.ChainOrder > 0).OrderBy(t => t.ChainOrder).ToList();
    }

    public static DailyTaskTables Empty { get; } = new([], []);

    public IReadOnlyList<DailyTaskRow> Tasks { get; }
    public IReadOnlyList<DailyBoxRow> Boxes { get; }
    public IReadOnlyDictionary<int, DailyTaskRow> TaskById { get; }
    public IReadOnlyDictionary<int, DailyBoxRow> BoxById { get; }
    public IReadOnlyList<DailyTaskRow> Chain { get; }

    /// <summary>The tables of a folder (the checkout's without one); none when missing. A malformed one throws.</summary>
    public static DailyTaskTables Load(string? folder)
    {
        folder ??= GameTables.FindCheckoutTables(AppContext.BaseDirectory);
        if (folder is null) return Empty;
        var taskPath = Path.Combine(folder, TaskFile);
        var boxPath = Path.Combine(folder, BoxFile);
        if (!File.Exists(taskPath) || !File.Exists(boxPath)) return Empty;
        var tasks = TableFile.Load(taskPath).Rows.Select(r =>
        {
            var (x, y) = ParseTarget(r.Text("Target")) ?? throw new InvalidDataException($"{r.Path}:{r.Line}: the Target cell \"{r.Text("Target")}\" is not (filter,count).");
            return new DailyTaskRow(r.Id, r.Int("PeriodType") == Weekly ? Weekly : Daily, x, y, r.Int("ChainOrder"), r.Int("ActivityPoints"), r.Text("Reward"));
        });
        var boxes = TableFile.Load(boxPath).Rows.Select(r =>
            new DailyBoxRow(r.Id, r.Int("PeriodType") == Weekly ? Weekly : Daily, r.Int("Num"), r.Text("Reward")));
        return new DailyTaskTables(tasks, boxes);
    }

    /// <summary>"(x,y)" with two whole numbers (spaces around them allowed); null for anything else.</summary>
    public static (int X, int Y)? ParseTarget(string text)
    {
        var t = text.AsSpan().Trim();
        if (t.Length < 5 || t[0] != '(' || t[^1] != ')') return null;
        var inner = t[1..^1];
        var comma = inner.IndexOf(',');
        if (comma < 0) return null;
        return Num(inner[..comma]) is { } x && Num(inner[(comma + 1)..]) is { } y ? (x, y) : null;

        static int? Num(ReadOnlySpan<char> s) =>
            int.TryParse(s.Trim(), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : null;
    }

    /// <summary>
    /// The day's two chain tasks: the two after the last claimed one (the first two when none was claimed),
    /// the last two when the chain is done. Empty for a chain shorter than two.
    /// </summary>
    public IEnumerable<DailyTaskRow> ChainPair(int lastClaimed)
    {
        if (Chain.Count < 2) return Chain.Take(0);
        var i = Chain.ToList().FindIndex(t => t.Id == lastClaimed);
        var start = i < 0 ? 0 : Math.Min(i + 1, Chain.Count - 2);
        return Chain.Skip(start).Take(2);
    }
}
