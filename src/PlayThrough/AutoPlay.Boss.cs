namespace PlayThrough;

public sealed partial class AutoPlay
{
    /// <summary>The first step of the boss run; the node-map run follows it, then the roguelike run at step 25.</summary>
    public const int OverviewStep = 99, BossFirstStep = 100, NodeMapFirstStep = 200, PortalStep = 300, RogueFirstStep = 25;
    /// <summary>The hub's dungeon and node-map portal buildings: standing on a portal's plate opens its panel.</summary>
    public const int PortalBuilding = 8, NodePortalBuilding = 10;

    private int _bossDamage;
    private int _bossFightsBefore;
    private bool _bossShot, _bossClaimAsked, _bossRewardsShot;
    // Set once the entrance was found closed for the night: its close must not be read as "not open yet", which would
    // tap the boss card again and open it anew.
    private bool _bossClosedForNight;
    private string _bossRewardsText = "";
    /// <summary>The overview left open under a boss entrance closed for the night is closed here.</summary>
    private const int BossNightStep = BossFirstStep + 50;

    /// <summary>The boss, node-map and portal runs between the tower and the roguelike run, each back to the hub.</summary>
    private void AdvanceModeRuns(WorldManager? world, DungeonService? service, EnemySystem? enemies)
    {
        if (_step >= PortalStep) AdvancePortals(world, service);
        else if (_step >= NodeMapFirstStep) AdvanceNodeMapRun(world, service, enemies);
        else AdvanceBossRun(world, service, enemies);
    }

    /// <summary>One weekly boss fight from its entrance: damage summed, shares shown, ranking posted and read back, damage rewards claimed.</summary>
    private void AdvanceBossRun(WorldManager? world, DungeonService? service, EnemySystem? enemies)
    {
        var progress = service?.Progress;
        switch (_step)
        {
            case OverviewStep when Waited(30):
                // The hub's dungeon entry opens the overview of every dungeon.
                if (!OverviewOpen()) return;
                if (OpenForm<FormDungeonGather>() is not { Cards.Count: > 0 } gather) { End(Result.Failed, "the dungeon overview did not open"); return; }
                Reached($"the dungeon overview shows {gather.Cards.Count} cards, {gather.Cards.Count(c => c.Unlocked)} open");
                break;
            case BossFirstStep when Waited(60):
                ShootOnce("overview");
                // The boss card's enter button opens the weekly boss's entrance over the overview.
                if (_bossClosedForNight && OpenForm<FormDungeonBossEntrance>() is null)
                {
                    Reached("the weekly boss is closed for the night; the boss fight is left out");
                    GoTo(BossNightStep);
                    return;
                }
                if (OpenForm<FormDungeonBossEntrance>() is not { BossRow: not null } boss)
                {
                    if ((_frame - _stepFrame) % PopupPressFrames == 0) Tap(OpenForm<FormDungeonGather>()?.Cards.FirstOrDefault(c => c.DungeonFuncId == DungeonType3BossFactory.HomeFollowUpFunc)?._btnEnter);
                    if (Waited(60 + TapWaitFrames)) End(Result.Failed, $"the boss entrance did not open on a boss ({_hand.Refused})");
                    return;
                }
                if (boss.InClosingWindow)
                {
                    // From 23:30 to 00:30 of the server day the weekly boss is closed: the play goes on without it,
                    // once its entrance and the overview are closed by their buttons.
                    _bossClosedForNight = true;
                    CloseByHand(boss);
                    return;
                }
                if (!boss.CanFight) { End(Result.Failed, "the boss entrance allows no fight"); return; }
                _bossFightsBefore = progress!.BossFightCount(false);
                Reached($"the boss entrance is open on boss {boss.BossRow.Id} ({(boss.Wild ? "wild" : "weekly")}), {_bossFightsBefore} fights used today");
                break;
            case BossFirstStep + 1 when Waited(60):
                ShootOnce("boss-entrance");
                // Its enter button asks for this week's ranking list, then enters.
                if ((_frame - _stepFrame) % PopupPressFrames != 0 || !Tap(OpenForm<FormDungeonBossEntrance>()?._enterBtn))
                {
                    if (Waited(60 + TapWaitFrames)) End(Result.Failed, $"the boss entrance's enter button takes no tap: {_hand.Refused}");
                    return;
                }
                Reached("the boss entrance asked for this week's ranking list");
                break;
            case BossFirstStep + 2:
                if (service?.CurrentRun is DungeonType3BossFactory run)
                {
                    _dungeonMap = run.CurrentMapId();
                    Reached($"entered the boss room (map {_dungeonMap}, {run.Room!.FightSeconds} s, {run.Schedule.Count} buff times, list {run.RankingTypeId})");
                }
                else if (Waited(1200)) End(Result.Failed, "the boss run was not entered");
                break;
            case BossFirstStep + 3 when OnMap(world, _dungeonMap):
                Reached($"on the boss map {_dungeonMap}");
                break;
            case BossFirstStep + 4:
                if (OpenForm<FormBossDungeonExit>() is { } shares)
                {
                    Steer(Vector2.Zero);
                    _bossDamage = shares.TotalDamage;
                    var rows = string.Join("; ", Enumerable.Range(0, shares.RowCount).Select(i => shares.Row(i)).Select(r => $"{r.Uid} {r.Damage} {FormBossDungeonExit.SharePercent(r.Damage, shares.TotalDamage)}%"));
                    if (_bossDamage <= 0 || shares.RowCount == 0) { End(Result.Failed, "the boss fight counted no damage"); return; }
                    Reached($"the boss fight is over ({(world!.Captain!.Creature.IsAlive ? "time ran out" : "the team fell")}): {_bossDamage} damage, shares {rows}");
                    return;
                }
                if (service?.CurrentRun is not DungeonType3BossFactory fight) { End(Result.Failed, "the boss run was closed before its result"); return; }
                FightOn(world!, enemies);
                if ((_frame - _stepFrame) % 300 == 299) LogFight(world!, enemies);
                if (!_bossShot && fight.Elapsed > 6f) _bossShot = ShootFight("boss-fight");
                break;
            case BossFirstStep + 5 when Waited(60):
                ShootOnce("boss-result");
                if (progress!.GetProgress(DungeonMgr.FightHurtKey) < _bossDamage) { End(Result.Failed, $"today's boss damage is {progress.GetProgress(DungeonMgr.FightHurtKey)}, not at least {_bossDamage}"); return; }
                if (progress.BossFightCount(false) != _bossFightsBefore + 1) { End(Result.Failed, $"the home fight count is {progress.BossFightCount(false)} after one fight"); return; }
                // Its confirm button takes the player back.
                if (OpenForm<FormBossDungeonExit>() is { } damage)
                {
                    if ((_frame - _stepFrame) % PopupPressFrames == 0) TapOrWait(damage._confirmBtn);
                    return;
                }
                Reached($"the damage screen was closed; today's boss damage {progress.GetProgress(DungeonMgr.FightHurtKey)}, home fights {progress.BossFightCount(false)}");
                break;
            case BossFirstStep + 6:
                // Two seconds after the damage screen closes the boss entrance opens again, with the player's ranking.
                if (OnMap(world, HubMap) && service?.CurrentRun is null && OpenForm<FormDungeonBossEntrance>() is { Ranking: >= 0 } again)
                {
                    if (!Waited(60)) return;
                    if (world!.PauseAI) { End(Result.Failed, "the team's AI is still paused after the boss fight: " + string.Join(",", world.PauseReasons)); return; }
                    Shoot("boss-ranking");
                    Reached($"the boss entrance shows {again.RankingText} for {again.BestDamage} damage");
                }
                else if (Waited(1800)) End(Result.Failed, "the boss entrance did not come back with the player's ranking");
                break;
            case BossNightStep:
                if (!CloseByHand(OpenForm<FormDungeonGather>())) return;
                GoTo(NodeMapFirstStep);
                break;
            case BossFirstStep + 7 when _bossRewardsShot:
                // The entrance is closed by its button once the rewards are read.
                if (!CloseByHand(OpenForm<FormDungeonBossEntrance>())) return;
                Reached($"the boss rewards were claimed once: {_bossRewardsText}");
                GoTo(NodeMapFirstStep);
                break;
            case BossFirstStep + 7:
                var reopened = OpenForm<FormDungeonBossEntrance>();
                var reached = reopened?.Rewards.Where(r => r.NeedScore < _bossDamage).ToList() ?? [];
                if (reached.Count == 0) { End(Result.Failed, $"no boss reward is reached by {_bossDamage} damage"); return; }
                // A loop, not a lambda over the method's local: a closure would be made on every frame of the play.
                var claimed = true;
                foreach (var r in reached) claimed &= progress!.HasDungeonEvent(r.Id);
                if (claimed)
                {
                    Shoot("boss-rewards");
                    _bossRewardsShot = true;
                    _bossRewardsText = $"{string.Join(",", reached.Select(r => r.Id))}: {reopened!.RewardsText.Replace('\n', ';')}";
                    return;
                }
                // A ready reward's cell (neither ticked nor locked) is tapped, as a player claims.
                if (!_bossClaimAsked)
                {
                    var ready = reopened!.dungeonRewardItemScroller?.ActiveCellViews.OfType<FundRewardItem>().FirstOrDefault(static c => c.State == FundRewardState.Unlocked);
                    if (ready?.bagRowCellView?._button is { } cellButton && Tap(cellButton, "the ready boss reward")) _bossClaimAsked = true;
                    else if (Waited(TapWaitFrames)) End(Result.Failed, $"the ready boss reward could not be tapped: {_hand.Refused}");
                }
                else if (Waited(1200)) End(Result.Failed, "the boss rewards were not claimed");
                break;
        }
    }
}
