namespace PlayThrough;

public sealed partial class AutoPlay
{
    /// <summary>
    /// The hub's villager who waits for wood: the main line sends a player to it before the roguelike runs, whose
    /// start hands out the starter heroes (it is one of them, and leaves the map once owned).
    /// </summary>
    public const int VillagerMission = 5, VillagerStep = PortalStep + 20;
    /// <summary>Frames the walk to a villager and its hand-in may take.</summary>
    public const int VillagerFrames = 3600;
    /// <summary>Frames a leader holds into a tile's clouds by its pay point before the play takes it the team cannot pay.</summary>
    public const int TilePayFrames = 1800;
    /// <summary>Frames the play watches a hand-in's finish before it goes on.</summary>
    public const int VillagerFinishFrames = 240;
    public const int WoodItem = 5;
    private int _villagerDoneFrame = -1;
    private bool _ticketTapped;
    private Main.OnActionHandler? _onHubGold;
    // Gold the hub's kills have dropped so far (a player sees each drop fall): a kill landing in the frame a cost is
    // paid hides part of the payment in the counter.
    private int _hubDropsGold, _nodeDropsBefore;

    /// <summary>Tallies the gold the hub's kills drop from now on (once).</summary>
    private void WatchHubGold()
    {
        if (_onHubGold is not null) return;
        _onHubGold = shown =>
        {
            if (TamselScript.ItemModule.DropHelper.Mode == TamselScript.ItemModule.DropMode.Dungeon) return;
            if (shown is TamselScript.ItemModule.DropChangeItemData { Items: var items }) _hubDropsGold += items.GetValueOrDefault(GoldItem);
            else if (shown is TamselScript.ItemModule.DropChangeData { ItemId: GoldItem, Count: var count }) _hubDropsGold += count;
        };
        GameEntry.Event?.CommonEvent.AddListener(Main.CommonEventDefine.ShowAnimDrops, _onHubGold);
        GameEntry.Event?.CommonEvent.AddListener(Main.CommonEventDefine.DropChange, _onHubGold);
    }

    /// <summary>The hub's dungeon and node-map portals' panels, the raid ticket, and the exchange.</summary>
    private void AdvancePortals(WorldManager? world, DungeonService? service)
    {
        switch (_step)
        {
            case PortalStep when Waited(30):
                // The hub's dungeon portal: the team walks onto its plate, which opens its panel.
                if (OpenForm<FormDungeonEntrance_World>() is not { } portal) { WalkToBoard(world, PortalBuilding, "the dungeon portal"); return; }
                Steer(Vector2.Zero);
                if (portal.Model.Entity is not { } portalRow) { End(Result.Failed, "the dungeon portal's panel did not open on a dungeon"); return; }
                Reached($"the hub's dungeon portal shows dungeon {portalRow.Id}, cost {portal.Model.EnterCost}, {(portal.Model.IsLocked.Value ? "locked" : "open")}");
                break;
            case PortalStep + 1 when Waited(60):
                ShootOnce("portal");
                if (!CloseByHand(OpenForm<FormDungeonEntrance_World>())) return;
                if (world!.PauseAI && world.PauseReasons.Contains(WorldManager.DefaultPauseReason)) { End(Result.Failed, "the portal panel left the AI paused"); return; }
                Reached("the dungeon portal's panel was closed");
                break;
            case PortalStep + 2 when Waited(30):
                // The node-map portal beside it, walked onto: its panel shows the level that was played above, cleared.
                if (OpenForm<FormDungeonType2Entrance_World>() is not { } nodePortal) { WalkToBoard(world, NodePortalBuilding, "the node-map portal"); return; }
                Steer(Vector2.Zero);
                if (nodePortal is not { Row: { } nodeRow, cellView: { Config: not null } cell }) { End(Result.Failed, "the node-map portal's panel did not open on a level"); return; }
                if (cell.passLevel?.ActiveSelf != false) { End(Result.Failed, $"the node-map portal shows level {nodeRow.Id} as not cleared after its run"); return; }
                if (cell._materialButtons.Count(b => b.SceneObject.ActiveSelf) != FormDungeonEntranceType1CellView.SlotItems(nodeRow).Count) { End(Result.Failed, "the node-map portal's cell does not show the level's rewards"); return; }
                Reached($"the hub's node-map portal shows level {nodeRow.Id}, cleared, lock {cell.LockState}");
                break;
            case PortalStep + 3 when Waited(60):
                Shoot("node-portal");
                // The run left an expedition raid ticket: the cleared level asks whether to clear it with the ticket.
                if ((GameEntry.Item?.GetItemCount(FormDungeonType2Entrance.RaidTicketItemId) ?? 0) < 1) { End(Result.Failed, "the node-map run left no raid ticket"); return; }
                // Its enter button is tapped; the raid-ticket dialog it opens is waited for.
                if (OpenForm<FormDungeonAutoTicket>() is null)
                {
                    if ((_frame - _stepFrame) % PopupPressFrames == 0) Tap(OpenForm<FormDungeonType2Entrance_World>()?.cellView?._enterBtn);
                    if (Waited(60 + TapWaitFrames)) Retry(PortalStep + 2, $"the node-map portal's cleared level did not offer its raid ticket ({_hand.Refused})");
                    return;
                }
                Reached("the node-map portal's cleared level offers its raid ticket");
                break;
            case PortalStep + 4 when Waited(60):
                if (!_ticketTapped)
                {
                    if (OpenForm<FormDungeonAutoTicket>() is not { } ticketDialog) { Retry(PortalStep + 2, "the raid-ticket dialog closed before its ticket was used"); return; }
                    ShootOnce("node-portal-ticket");
                    WatchHubGold();
                    _nodeTicketsBefore = GameEntry.Item!.GetItemCount(FormDungeonType2Entrance.RaidTicketItemId);
                    (_nodeGoldBefore, _nodeDropsBefore) = (GameEntry.Item.GetItemCount(1), _hubDropsGold);
                    // The ticket is used with its button; the clear's result shows once the tap has gone through.
                    if ((_frame - _stepFrame) % PopupPressFrames == 0 && Tap(ticketDialog.btnUseTicket)) { _ticketTapped = true; _nodeGoldSpent = null; }
                    else if (Waited(60 + TapWaitFrames)) End(Result.Failed, $"the raid-ticket dialog takes no tap: {_hand.Refused}");
                    return;
                }
                // The counter is read at the moment the ticket goes, when the enter cost goes with it: a hub monster's
                // drop may come in while the result opens, and it is no part of the clear; one that fell in that very
                // frame is taken off the counter's change.
                var goldNow = GameEntry.Item!.GetItemCount(1);
                if (_nodeGoldSpent is null)
                {
                    if (GameEntry.Item.GetItemCount(FormDungeonType2Entrance.RaidTicketItemId) < _nodeTicketsBefore) _nodeGoldSpent = _nodeGoldBefore - goldNow + (_hubDropsGold - _nodeDropsBefore);
                    else (_nodeGoldBefore, _nodeDropsBefore) = (goldNow, _hubDropsGold);
                }
                if (OpenForm<FormDungeonExit>() is null) { if (Waited(60 + TapWaitFrames)) End(Result.Failed, "the raid ticket did not clear the node-map level"); return; }
                _ticketTapped = false;
                if (service!.CurrentRun is not null) { End(Result.Failed, "the raid ticket started a run instead of clearing the node-map level at once"); return; }
                if (GameEntry.Item.GetItemCount(FormDungeonType2Entrance.RaidTicketItemId) != _nodeTicketsBefore - 1) { End(Result.Failed, "the node-map auto-clear did not spend one raid ticket"); return; }
                // The level's enter cost goes at once; what the clear drops waits for the result to close.
                if (_nodeGoldSpent != 50) { End(Result.Failed, $"the node-map auto-clear took {_nodeGoldSpent} gold, not the enter cost of 50"); return; }
                Reached($"the raid ticket cleared node-map level 2001: tickets {_nodeTicketsBefore} -> {_nodeTicketsBefore - 1}, gold {_nodeGoldBefore} -> {_nodeGoldBefore - 50}{(goldNow != _nodeGoldBefore - 50 ? $" (now {goldNow})" : "")}");
                _nodeGoldBefore = GameEntry.Item.GetItemCount(1);
                break;
            case PortalStep + 5 when Waited(60):
                ShootOnce("node-portal-cleared");
                if (!LeaveResult()) return;
                // The clear's drops arrive once the result closes.
                var gold = GameEntry.Item!.GetItemCount(1);
                if (gold <= _nodeGoldBefore) { End(Result.Failed, $"closing the node-map auto-clear's result granted no gold ({_nodeGoldBefore} -> {gold})"); return; }
                if (!CloseByHand(OpenForm<FormDungeonType2Entrance_World>())) return;
                if (world!.PauseAI && world.PauseReasons.Contains(WorldManager.DefaultPauseReason)) { End(Result.Failed, "the node-map portal's panel left the AI paused"); return; }
                Reached($"the node-map auto-clear's result was closed: gold {gold}; the portal's panel was closed");
                break;
            case PortalStep + 6 when Waited(30):
                // The exchange, from the enchantment list's way to it, once the enchantment is unlocked.
                if (!HubButton(OpenForm<TamselScript.UI.FormTopBar>()?.btnEnchant, "the exchange (reached from the enchantment list)", PortalStep + 11)) return;
                Reached("tapped the hub's enchantment entry, on the way to the exchange");
                break;
            case PortalStep + 7 when Waited(30):
                if (OpenForm<TamselScript.Equip.FormEnchantmentList>() is not { } enchantments) { if (Waited(TapWaitFrames)) End(Result.Failed, "the enchantment list did not open from its entry"); return; }
                if (!TapOrWait(enchantments.btnGotoExchange)) return;
                Reached("tapped the enchantment list's way to the exchange");
                break;
            case PortalStep + 8 when Waited(30):
                // Its goods list fills once on opening.
                if (OpenForm<FormExchange>() is not { _equipmentView: { Bound: true } goodsView }) { if (Waited(TapWaitFrames)) End(Result.Failed, "the exchange did not open with its goods list filled"); return; }
                Reached($"the exchange shows {goodsView.ViewModel?.Goods.Count ?? 0} goods in {goodsView._scroller?.NumberOfCells ?? 0} rows");
                break;
            case PortalStep + 9 when Waited(60):
                ShootOnce("exchange");
                if (OpenForm<FormExchange>() is not { } shown) { End(Result.Failed, "the exchange closed by itself"); return; }
                // Its split tab is tapped; the tab takes over from the goods list once the tap has gone through.
                if (shown._blueprintView is not { Bound: true } || shown._equipmentView?._scroller?.ActiveCellViews.Count != 0)
                {
                    if ((_frame - _stepFrame) % PopupPressFrames == 0) Tap(shown._btnEquipBlueprintTab, "the exchange's split tab");
                    if (Waited(60 + TapWaitFrames)) End(Result.Failed, $"the exchange's split tab did not take over from the goods list ({_hand.Refused})");
                    return;
                }
                Reached($"the exchange's split tab lists {shown.VM.BlueprintVM.Items.Count} items");
                break;
            case PortalStep + 10 when Waited(60):
                if (!Waited(61)) Shoot("exchange-split");
                if (!CloseByHand(OpenForm<FormExchange>())) return;
                if (!CloseByHand(OpenForm<TamselScript.Equip.FormEnchantmentList>())) return;
                Reached("the exchange and the enchantment list were closed");
                GoTo(VillagerStep);
                break;
            case PortalStep + 11:
                GoTo(VillagerStep);
                break;
            case VillagerStep:
                if (HandInAtVillager(world, VillagerMission) is not { } done) break;
                Reached(done);
                _step = RogueFirstStep;
                break;
        }
    }

    /// <summary>
    /// Walks to the villager whose mark asks for the mission and stands there until it is handed in, as a player
    /// reading the map would. Null while under way; what happened once it is done, or once the map shows no such
    /// villager (the run goes on; the screens find it open).
    /// </summary>
    private string? HandInAtVillager(WorldManager? world, int mission)
    {
        if (GameEntry.Mission is not { } missions || world?.Captain is null) return null;
        if (missions.IsFinished(mission))
        {
            // Its finish plays first (the camera's pan, the villager's thanks, a new hero's card), as a player watches it.
            Steer(Vector2.Zero);
            if (_villagerDoneFrame < 0) _villagerDoneFrame = _frame;
            if (world.DirectorModeOn || world.MoviePlaying || _frame - _villagerDoneFrame < VillagerFinishFrames) return null;
            _villagerDoneFrame = -1;
            return $"handed in mission {mission} at its villager (wood {GameEntry.Item?.GetItemCount(WoodItem)})";
        }
        if (Waited(VillagerFrames)) { End(Result.Failed, $"mission {mission} was not handed in at its villager (main line {missions.CurrentMainlineId}, leader at {world.Captain.Position})"); return null; }
        if (DeclineOffer()) return null;
        if (missions.World.TryFindHandIn(mission, out var plate)) { StandOnPlate(world, plate, $"mission {mission}'s plate"); return null; }
        if (TamselScript.WorldModule.Npc.NpcSystem.Current?.Npcs.FirstOrDefault(n => n.MissionId == mission) is { } asker)
        {
            ApproachPlate(world, asker.Board?.BoardPosition ?? asker.Position);
            return null;
        }
        Steer(Vector2.Zero);
        // Its mission's marker is done (or never stood): nothing on the map to walk to.
        return $"mission {mission} shows no villager on the map; left open";
    }
}
