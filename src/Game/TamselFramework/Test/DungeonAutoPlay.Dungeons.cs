/*
 * Drives the dungeon part of the automated play, ten steps from DungeonsFirstStep on, and checks
 * its progress after a restart. AdvanceSegment calls AdvanceDungeons while _step lies in this
 * segment; a step acts once its guard holds, then Reached moves _step on and restarts the frame
 * count that Waited reads. The roguelike level comes first and the node-map level second, both
 * fought through FightOn until the result form opens. A failed expectation goes to End, a form
 * that closed too early to Retry. The last step leaves a marker that CheckDungeons looks for.
 */
using System.Numerics;
using Engine.Logging;
using TamselScript.DungeonService;
using TamselScript.UI;
using TamselScript.WorldModule;
using TamselScript.WorldModule.Enemy;

namespace TamselFramework;

public sealed partial class DungeonAutoPlay
{
    /// <summary>The second roguelike level: two bosses in its first room and a boss coming twice in its last.</summary>
    public const int TwinBossRogueId = 600001;
    /// <summary>The node-map level without a reward row: its rooms follow one another with no offer between.</summary>
    public const int RestlessNodeId = 2002;

    private DunPlayMain2Factory? _rogue2;
    /// <summary>
    /// RoomIndex counts from 0, so -1 matches no room and the first one is logged too.
    /// _rogue2Choices is a baseline, not a count of this run's choices.
    /// </summary>
    private int _rogue2Choices, _rogue2MostBosses, _rogue2Room = -1;
    private DungeonType2Factory? _restless;
    private int _restlessFloor = -1;
    private bool _restlessOffered, _dungeonHudShot;

    /// <summary>
    /// After the guided roguelike run the top bar's roguelike button opens the play entrance; its second level is
    /// entered from its row and played to its result (a room of two bosses, a boss coming twice); then the node-map
    /// level without rewards between its rooms, from the node-map entrance to its result.
    /// </summary>
    private void AdvanceDungeons(WorldManager? world, DungeonService? service, EnemySystem? enemies)
    {
        // A case whose guard is false does nothing that frame and is tried again on the next.
        // These steps have no timeout of their own: one whose guard stays false ends only with
        // FrameBudget in OnUpdate.
        switch (_step)
        {
            case DungeonsFirstStep when OnMap(world, HubMap) && service?.CurrentRun is null && Waited(60):
                if (OpenForm<FormTopBar>()?.btnRoguelike is not { ClickAction: { } roguelike }) { End(Result.Failed, "the hub has no roguelike button"); return; }
                roguelike();
                if (OpenForm<FormDunPlayEnter>() is not { Model.RowCount: > 1 } entrance) { End(Result.Failed, "the roguelike button did not open the play entrance with every level"); return; }
                Reached($"the play entrance lists {entrance.Model!.RowCount} roguelike levels; {entrance.TxtFightNumsShow?.Text}");
                break;
            case DungeonsFirstStep + 1 when Waited(45):
                Shoot("play-entrance");
                // Retry goes back to the step that opens the entrance. Its allowance of three is
                // shared by the whole play, so retries spent in earlier segments count here.
                if (OpenForm<FormDunPlayEnter>() is not { } play) { Retry(DungeonsFirstStep, "the play entrance closed"); return; }
                // The pattern also fails on null, so a level without a cell and a level with a
                // nonzero LockState end the play alike.
                if (play.LevelCells.FirstOrDefault(c => c.Config?.Id == TwinBossRogueId) is not { LockState: 0 })
                { End(Result.Failed, $"the play entrance shows level {TwinBossRogueId} locked or not at all"); return; }
                if (!play.Enter(TwinBossRogueId) || service!.CurrentRun is not DunPlayMain2Factory { Config.Id: TwinBossRogueId } rogue)
                { End(Result.Failed, $"roguelike level {TwinBossRogueId} was not entered from the play entrance"); return; }
                // ChooseBuff logs its offers from _rogue, so that field must point to this run as
                // well; otherwise the log would describe the earlier roguelike run.
                _rogue = _rogue2 = rogue;
                // _buffsTaken still holds the picks of the first roguelike run. With 5 entries
                // here and 9 at the result, the step reports 4 choices.
                _rogue2Choices = _buffsTaken.Count;
                _dungeonMap = rogue.CurrentMapId();
                Reached($"entered roguelike level {TwinBossRogueId} from the play entrance: {rogue.RoomCount} rooms, {rogue.BossCount} bosses in room 1");
                break;
            case DungeonsFirstStep + 2:
                // The result form is looked for before CurrentRun is tested, so a run already gone
                // while its result shows counts as finished, not as closed early.
                if (OpenForm<FormDungeonExit>() is { } rogueExit)
                {
                    Steer(Vector2.Zero);
                    if (_rogue2MostBosses < 2) { End(Result.Failed, $"no room of level {TwinBossRogueId} held two bosses"); return; }
                    Reached($"roguelike level {TwinBossRogueId} is over: rooms with up to {_rogue2MostBosses} bosses, {_buffsTaken.Count - _rogue2Choices} buff choices; the result shows: {rogueExit.LootText.Replace('\n', ',')}");
                    return;
                }
                if (service!.CurrentRun is null) { End(Result.Failed, $"roguelike level {TwinBossRogueId} was closed in room {_rogue2!.RoomIndex + 1}"); return; }
                if (!OnMap(world, _dungeonMap)) return;
                // While a buff choice is open ChooseBuff returns true and the rest of the step is
                // skipped; it picks the first card 20 frames after first seeing the form.
                if (ChooseBuff()) return;
                if (_rogue2!.RoomIndex != _rogue2Room)
                {
                    _rogue2Room = _rogue2.RoomIndex;
                    EngineLog.Info($"autoplay: frame {_frame}: roguelike level {TwinBossRogueId} room {_rogue2Room + 1}: {_rogue2.NormalCount} monsters and {_rogue2.BossCount} bosses a turn");
                }
                // Keeps the maximum because BossCount follows the current room: 2 in one room and
                // 1 in a later one still leaves 2 for the check at the result.
                _rogue2MostBosses = Math.Max(_rogue2MostBosses, _rogue2.BossCount);
                // Waited counts from entering the level, not from the current room, as _stepFrame
                // stays put during this step. The flag makes the shot and the HUD check happen
                // once.
                if (!_dungeonHudShot && enemies is { } e && e.CountEnemies() > 0 && Waited(120))
                {
                    _dungeonHudShot = true;
                    Shoot("rogue2-hud");
                    // The run's own controls only: the hub's bar, ad buttons and mission stand aside.
                    if (HubHudShown()) { End(Result.Failed, "the hub's HUD shows inside the roguelike run"); return; }
                }
                FightOn(world!, enemies);
                break;
            case DungeonsFirstStep + 3 when Waited(60):
                Shoot("rogue2-result");
                OpenForm<FormDungeonExit>()?.OnExitClicked();
                Reached($"the result of roguelike level {TwinBossRogueId} was closed");
                break;
            case DungeonsFirstStep + 4 when OnMap(world, HubMap) && service?.CurrentRun is null && Waited(150):
                // The stored progress is compared as a level id, so a higher id passes too.
                var rogued = service!.GetPassedLevel(DungeonType.Type5_Roguelike);
                if (rogued < TwinBossRogueId) { End(Result.Failed, $"the roguelike progress is {rogued} after level {TwinBossRogueId}"); return; }
                if (!HubHudShown()) { End(Result.Failed, "the hub's HUD stayed hidden after the roguelike run"); return; }
                Reached($"back on the hub map after roguelike level {TwinBossRogueId}; its progress {rogued}");
                break;
            case DungeonsFirstStep + 5 when Waited(30):
                if (GameEntry.UI?.OpenFunc(EntranceFunc) is not FormDungeonEntrance list) { End(Result.Failed, "the dungeon entrance did not open for the second node-map level"); return; }
                // The normal entrance shows the team's power and leads to its fund panel.
                if (list.btnFund?.ClickAction is not { } fund) { End(Result.Failed, "the dungeon entrance has no fund button"); return; }
                fund();
                if (OpenForm<FormLease>() is not { } lease) { End(Result.Failed, "the dungeon entrance's fund button opened no fund panel"); return; }
                lease.Close();
                EngineLog.Info($"autoplay: frame {_frame}: the dungeon entrance shows {list.TxtFightNumsShow?.Text} and opened its fund panel");
                list.OpenNodeMap();
                // Enter in the next step is given no level id, so the row on offer is checked here
                // and the id of the started run after entry.
                if (OpenForm<FormDungeonType2Entrance>() is not { } nodes || nodes.NextRow()?.Id != RestlessNodeId)
                { End(Result.Failed, $"the node-map entrance does not offer level {RestlessNodeId} next"); return; }
                Reached($"the node-map entrance offers level {RestlessNodeId} next");
                break;
            case DungeonsFirstStep + 6 when Waited(45):
                if (OpenForm<FormDungeonType2Entrance>() is not { } node) { Retry(DungeonsFirstStep + 5, "the node-map entrance closed"); return; }
                if (!node.Enter() || service!.CurrentRun is not DungeonType2Factory { Config.Id: RestlessNodeId } restless)
                { End(Result.Failed, $"node-map level {RestlessNodeId} was not entered"); return; }
                // The later demand that no offer opens rests on this: with a reward row, offers
                // between rooms would be expected.
                if (restless.RestRow is not null) { End(Result.Failed, $"node-map level {RestlessNodeId} has a reward row"); return; }
                _restless = restless;
                _dungeonMap = restless.CurrentMapId();
                Reached($"entered node-map level {RestlessNodeId}: {restless.FloorCount} floors and no reward row");
                break;
            case DungeonsFirstStep + 7:
                if (OpenForm<FormDungeonExit>() is { } nodeExit)
                {
                    Steer(Vector2.Zero);
                    // Two witnesses: the form seen open on some frame, and the run's own counter,
                    // which also catches an offer that no frame here saw.
                    if (_restlessOffered || _restless!.OffersOpened > 0) { End(Result.Failed, $"node-map level {RestlessNodeId} opened an offer with nothing to offer"); return; }
                    Reached($"node-map level {RestlessNodeId} is over after rooms {string.Join(",", _restless.RoomsPlayed)} with no offer between; the result shows: {nodeExit.LootText.Replace('\n', ',')}");
                    return;
                }
                if (service?.CurrentRun is null) { End(Result.Failed, $"node-map level {RestlessNodeId} was closed on floor {_restless!.Floor}"); return; }
                // Once true it stays true, so an offer that closes again before the result still
                // fails the run.
                _restlessOffered |= OpenForm<FormDungeonType2BuffChoice>() is not null;
                if (_restless!.Floor != _restlessFloor)
                {
                    _restlessFloor = _restless.Floor;
                    EngineLog.Info($"autoplay: frame {_frame}: node-map level {RestlessNodeId} floor {_restlessFloor} of {_restless.FloorCount}: {_restless.RoomType}");
                }
                // The map is asked of the run on each frame, so the fight goes on when a floor
                // lies on another map than the first; between maps the step just waits.
                if (world is not null && OnMap(world, _restless.CurrentMapId())) FightOn(world, enemies);
                break;
            case DungeonsFirstStep + 8 when Waited(60):
                Shoot("restless-result");
                OpenForm<FormDungeonExit>()?.OnExitClicked();
                Reached($"the result of node-map level {RestlessNodeId} was closed");
                break;
            case DungeonsFirstStep + 9 when OnMap(world, HubMap) && service?.CurrentRun is null && Waited(150):
                var noded = service!.GetPassedLevel(DungeonType.Type2_Fumo);
                if (noded < RestlessNodeId) { End(Result.Failed, $"the node-map progress is {noded} after level {RestlessNodeId}"); return; }
                Reached($"back on the hub map after node-map level {RestlessNodeId}; its progress {noded}");
                // Must come before SegmentDone, which moves _step out of this segment. Leave also
                // copies the text into an existing Expectation and throws if it holds a ';', hence
                // the comma between the two parts.
                Leave(DungeonsKey, FormattableString.Invariant($"rogue:{TwinBossRogueId},node:{RestlessNodeId}"));
                SegmentDone();
                break;
        }
    }

    /// <summary>
    /// A top bar that is missing or inactive counts as hidden, just like one faded to alpha 0.
    /// </summary>
    private static bool HubHudShown() => OpenForm<FormTopBar>() is { FormCanvasGroup.Alpha: > 0f };

    /// <summary>What the restarted game must still show of this segment; null when it does.</summary>
    private string? CheckDungeons(AutoPlayExpectation expected)
    {
        // Without this segment's entry there is nothing to compare, so the check passes. The entry
        // is only a marker: its text is not parsed, and the levels come from the constants.
        if (expected.Segment(DungeonsKey) is null || GameEntry.Dungeon is not { } service) return null;
        var rogue = service.GetPassedLevel(DungeonType.Type5_Roguelike);
        var node = service.GetPassedLevel(DungeonType.Type2_Fumo);
        // Both levels must have been kept. A roguelike progress of 600001 with a node-map progress
        // of 2001 still returns the failure text, which Check passes to End.
        return rogue < TwinBossRogueId || node < RestlessNodeId
            ? $"the roguelike progress is {rogue} and the node-map progress {node}, not {TwinBossRogueId} and {RestlessNodeId}"
            : null;
    }
}
