using Engine.Logging;
using Engine.Objects;
using TamselScript.Data;
using TamselScript.DungeonService;
using TamselScript.UI;
using TamselScript.WorldModule;

namespace TamselFramework;

/// <summary>
/// Developer play-through of the normal dungeon: on the hub map it opens the dungeon entrance, enters the next
/// level, waits for the floor to be cleared by the fight, reads the result screen, closes it and waits to be
/// back on the hub map. A step the game cannot do yet stops the play-through and says which, rather than
/// pretending it happened. Every step is logged with its frame and game time; bounded by a frame budget.
/// </summary>
public sealed class DungeonAutoPlay : Behaviour
{
    public const int HubMap = 331;
    public const int EntranceFunc = 1031;
    public const int DefaultFrameBudget = 7200;

    /// <summary>How the play-through ended.</summary>
    public enum Result { Running, Done, Blocked, Failed }

    private readonly List<string> _steps = new();
    private int _frame;
    private int _stepFrame;
    private float _gameSeconds;
    private int _step;
    private int _dungeonMap;
    private string _loot = "";

    public int FrameBudget { get; set; } = DefaultFrameBudget;
    public Result Outcome { get; private set; }
    public string Reason { get; private set; } = "";
    public IReadOnlyList<string> Steps => _steps;
    public bool QuitWhenOver { get; set; } = true;

    public static DungeonAutoPlay Attach(int frameBudget = DefaultFrameBudget)
    {
        var owner = new SceneObject(nameof(DungeonAutoPlay));
        SceneObject.KeepAcrossSceneLoads(owner);
        var play = owner.AddComponent<DungeonAutoPlay>();
        play.FrameBudget = frameBudget;
        return play;
    }

    protected override void OnUpdate()
    {
        if (Outcome != Result.Running) return;
        _frame++;
        _gameSeconds += Engine.Timing.Time.DeltaTime;
        if (_frame > FrameBudget) { End(Result.Failed, $"no progress within {FrameBudget} frames at step {_step}"); return; }
        try
        {
            Advance();
        }
        catch (Exception e)
        {
            End(Result.Failed, "step " + _step + " threw: " + e.Message);
        }
    }

    private void Reached(string what)
    {
        _steps.Add(what);
        _stepFrame = _frame;
        _step++;
        EngineLog.Info($"autoplay: frame {_frame}, {_gameSeconds:0.0} s: {what}");
    }

    private bool Waited(int frames) => _frame - _stepFrame >= frames;

    private void Advance()
    {
        var world = GameEntry.World;
        var service = GameEntry.Dungeon;
        switch (_step)
        {
            case 0 when world is { MapEntered.CurrentValue: true } && world.Data.CurrentMapId == HubMap && service is not null && Waited(30):
                Reached($"on the hub map {HubMap}");
                break;
            case 1:
                if (GameEntry.UI?.OpenFunc(EntranceFunc) is not FormDungeonEntrance entrance) { End(Result.Failed, "the dungeon entrance did not open"); return; }
                Reached($"the dungeon entrance is open with {entrance.Rows.Count} levels");
                break;
            case 2 when Waited(60):
                var form = OpenForm<FormDungeonEntrance>();
                if (form is null || form.Rows.Count == 0) { End(Result.Failed, "the entrance lists no level"); return; }
                var row = form.Rows[form.NextLevelIndex()];
                var result = new DungeonLevelGate(service!, row).EnterDungeon();
                if (result != DungeonLevelGate.Entered) { End(Result.Failed, $"level {row.Level} was not entered (result {result})"); return; }
                form.Close();
                _dungeonMap = service!.CurrentRun!.CurrentMapId();
                Reached($"entered level {row.Level} of the normal dungeon (map {_dungeonMap})");
                break;
            case 3 when world is { MapEntered.CurrentValue: true } && world.Data.CurrentMapId == _dungeonMap:
                Reached($"on the dungeon map {_dungeonMap}");
                break;
            case 4 when Waited(60):
                // The floor is cleared by the team fighting its monsters; without creatures on the map it cannot be.
                if (SceneCtrlDungeon.Monsters() is null) { End(Result.Blocked, "the floor's monsters cannot be fought: creatures on the map (monsters, the team and its AI) are not built yet"); return; }
                Reached("the floor's monsters stand in their wave areas");
                break;
            case 5 when OpenForm<FormDungeonExit>() is { } exit:
                _loot = exit.LootText.Replace('\n', ',');
                Reached("the result screen shows: " + _loot);
                break;
            case 6 when Waited(60):
                OpenForm<FormDungeonExit>()?.OnExitClicked();
                Reached("the result screen was closed");
                break;
            case 7 when world is { MapEntered.CurrentValue: true } && world.Data.CurrentMapId == HubMap && service?.CurrentRun is null:
                Reached($"back on the hub map {HubMap}; level progress {service!.GetPassedLevel(DungeonType.Normal)}");
                End(Result.Done, "loot " + _loot);
                break;
        }
    }

    private static T? OpenForm<T>() where T : UIBase =>
        GameEntry.UI?.GetForm<T>(typeof(T).Name) is { } form && form.IsActive() ? form : null;

    private void End(Result outcome, string reason)
    {
        Outcome = outcome;
        Reason = reason;
        var line = $"autoplay: {outcome} after {_frame} frames, {_gameSeconds:0.0} game seconds: {reason}";
        if (outcome == Result.Done) EngineLog.Info(line);
        else EngineLog.Warning(line);
        if (QuitWhenOver) Engine.Platform.Application.Quit();
    }
}
