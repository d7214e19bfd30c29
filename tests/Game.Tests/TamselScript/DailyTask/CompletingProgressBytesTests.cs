using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using Engine.Logging;
using Game.Tests.Support;
using Game.Tests.TamselScript.Data;
using R3;
using TamselFramework;
using TamselScript.DailyTask;
using TamselScript.Data;
using TamselScript.FakeServerLogic;
using TamselScript.UI;
using static Game.Tests.TamselScript.DailyTask.DailyTaskFixture;

namespace Game.Tests.TamselScript.DailyTask;

/// <summary>
/// Kills' progress answers met once in steady play (the first after the login's, the one that brings a task to its
/// target), on the real red-dot checks and tree with Info lines written to a line sink, as the game runs them: each
/// makes nothing.
/// </summary>
public sealed class CompletingProgressBytesTests : IDisposable
{
    private const int DailyKill = 2;
    private const int WeeklyKill = 5;

    private readonly LogKind _minimum = EngineLog.MinimumKind;
    private readonly RedDotSystem _tree;
    private readonly RedDotCheckMgr _checks;
    private readonly DailyTaskFixture _f;
    private IEnumerator? _applying;
    private string _expected = "";
    private int _expectedLines;

    public CompletingProgressBytesTests()
    {
        EngineLog.MinimumKind = LogKind.Info;
        EngineLog.LineLogged += OnLine;
        _tree = new RedDotSystem(routine =>
        {
            _applying = routine;
            return true;
        });
        var table = TableFixture.Load<RedDot_CheckDBModel>(
            Row(DailyTaskService.CheckDailyTask, "DailyTask"),
            Row(DailyTaskService.CheckDailyTaskDaily, "DailyTask.Daily"),
            Row(DailyTaskService.CheckDailyTaskWeekly, "DailyTask.Weekly"));
        _checks = new RedDotCheckMgr(() => _tree, () => table);
        _f = new DailyTaskFixture(
            [Task(DailyKill, DailyTaskKind.Enemy, "(0,3)"), Task(WeeklyKill, DailyTaskKind.Enemy, "(0,3)", period: 1)],
            [Box(1, 20, 0)], redDots: _checks);
    }

    public void Dispose()
    {
        EngineLog.LineLogged -= OnLine;
        EngineLog.MinimumKind = _minimum;
    }

    private static RedDot_CheckEntity Row(int kind, string key) => new() { Id = kind, NodeKey = key };

    // A line sink as the game's are: it reads the text while it is called and keeps nothing.
    private void OnLine(LogLine line)
    {
        if (line.Text.SequenceEqual(_expected)) _expectedLines++;
    }

    private static string Record(int id, int current, int state) =>
        string.Create(CultureInfo.InvariantCulture, $"{{\"config_id\": {id}, \"current\": {current}, \"state\": {state}}}");

    // Parsed as a reply is, and read once: the transport has opened its members before the answer is handed on.
    private static JsonObject Answer(params string[] records)
    {
        var answer = Json("{\"records\": [" + string.Join(", ", records) + "]}");
        foreach (var entry in NetDataDailyTask.Entries(answer["records"])) NetDataDailyTask.ReadRecord(entry);
        return answer;
    }

    private Sent KillAndFlush()
    {
        _f.WorldEvents.Dispatch(global::Main.WorldEventDefine.MonsterDie, 1);
        _f.Service.Flush();
        return _f.Last(FakeServerDailyTask.CmdUpdate);
    }

    // The reply and the frames' drain of the red-dot counts it queued, as the routine's scheduler runs them.
    private void Reply(Sent sent, JsonObject answer)
    {
        sent.Ok(answer);
        if (_applying is not { } routine) return;
        _applying = null;
        while (routine.MoveNext()) { }
        (routine as IDisposable)?.Dispose();
    }

    [Theory]
    [InlineData(DailyKill, WeeklyKill, DailyTaskService.CheckDailyTaskDaily)]
    [InlineData(WeeklyKill, DailyKill, DailyTaskService.CheckDailyTaskWeekly)]
    public void The_answer_that_completes_a_task_lights_its_dot_and_makes_nothing(int completing, int other, int kind)
    {
        // Every kill before it: both tasks counting, their dots dark.
        Reply(KillAndFlush(), Answer(Record(DailyKill, 1, 0), Record(WeeklyKill, 1, 0)));
        var key = _checks.NodeKey((RedDotCheckKind)kind)!;
        Assert.Equal(0, _tree.GetCount(key));

        var sent = KillAndFlush();
        var answer = Answer(Record(completing, 3, 1), Record(other, 2, 0));
        _expected = $"CheckAndUpdate >>{key}, True";
        var bytes = ThreadBytes.Of(() => Reply(sent, answer));

        Assert.Equal(1, _expectedLines);
        Assert.Equal(1, _tree.GetCount(key));
        Assert.Equal(1, _tree.GetCount("DailyTask"));
        Assert.True(_f.Service.BatchIdle);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_kill_answer_after_the_login_answer_announces_its_record_and_makes_nothing()
    {
        // The login's answer gives the announced record its first value; the first kill's answers a different one.
        Reply(KillAndFlush(), Answer(Record(DailyKill, 1, 0)));
        var sent = KillAndFlush();
        var answer = Answer(Record(DailyKill, 2, 0));
        var announced = new List<DailyTaskRecord?>();
        using var sub = _f.Service.RecordChanged.Subscribe(announced.Add);
        announced.Clear();
        var bytes = ThreadBytes.Of(() => Reply(sent, answer));

        Assert.Equal([new DailyTaskRecord(DailyKill, 2, DailyTaskState.Unfinish)], announced);
        Assert.Equal(0, bytes);
    }
}
