namespace PlayThrough;

public sealed partial class AutoPlay
{
    private DungeonType2Factory? _nodeRun;
    private int _nodeOffers, _nodeChoiceShot, _nodeChoiceSeen, _nodeChoiceFrame, _storeTaps;
    private bool _nodeAdAsked, _nodeShot;
    private int _nodeFloor = -1;
    private int _nodeEnchants;
    private readonly HashSet<int> _nodeEnchantIds = new(), _nodeEnchantsTaken = new();
    private int _nodeTicketsBefore, _nodeGoldBefore;
    private int? _nodeGoldSpent;
    private int _nodeFloorFrame;
    private (int Price, int Sold, int Left)? _storeBefore;

    /// <summary>One node-map run: rooms fought, one reward taken by tap and all three through a rewarded ad, the result, back to the hub.</summary>
    private void AdvanceNodeMapRun(WorldManager? world, DungeonService? service, EnemySystem? enemies)
    {
        switch (_step)
        {
            case NodeMapFirstStep when Waited(30):
                // The dungeon list's node-map button takes over from its levels.
                if (!ThroughEntrance<FormDungeonType2Entrance>(static list => list.btnNodeMap)) return;
                if (OpenForm<FormDungeonType2Entrance>() is not { Rows.Count: > 0 } nodeEntrance) { End(Result.Failed, "the node-map entrance lists no level"); return; }
                Reached($"the node-map entrance lists {nodeEntrance.Rows.Count} levels and {nodeEntrance.EnterMaterials.Count} tickets");
                break;
            case NodeMapFirstStep + 1 when Waited(60):
            {
                if (_frame - _stepFrame == 60) { Shoot("node-entrance"); return; }
                if (OpenForm<FormTicketInfos>() is { Rows.Count: > 0 } tickets) { Reached($"the ticket sources list {tickets.Rows.Count} sources"); break; }
                if (OpenForm<FormDungeonType2Entrance>() is not { } node) { Retry(NodeMapFirstStep, "the node-map entrance closed"); return; }
                if (node.EnterMaterials.Count == 0) { End(Result.Failed, "the node-map entrance shows no ticket"); return; }
                // The ticket's row is tapped for where it comes from.
                if ((_frame - _stepFrame) % PopupPressFrames == 0) Tap(node.MaterialButtons.FirstOrDefault());
                if (Waited(60 + TapWaitFrames)) Retry(NodeMapFirstStep, $"the ticket sources did not open ({_hand.Refused})");
                break;
            }
            case NodeMapFirstStep + 2 when Waited(60):
            {
                if (OpenForm<FormDungeonStore>() is { Model.Count: > 0 } shop) { Reached($"the dungeon store shows {shop.Model.Count} goods"); break; }
                if (_frame - _stepFrame == 60) { Shoot("node-tickets"); return; }
                // The ticket's store source opens the dungeon store: the last source row with its go button shown.
                if (OpenForm<FormTicketInfos>() is not { } sources) { Retry(NodeMapFirstStep, "the ticket sources closed"); return; }
                UIAnimButton? go = null;
                foreach (var cell in sources.SourceCells)
                    if (cell._normalBtn is { SceneObject.ActiveSelf: true } shown) go = shown;
                if ((_frame - _stepFrame) % PopupPressFrames == 0) Tap(go);
                if (Waited(60 + TapWaitFrames)) Retry(NodeMapFirstStep, $"the dungeon store did not open from the ticket sources ({_hand.Refused})");
                break;
            }
            case NodeMapFirstStep + 3 when Waited(60):
            {
                if (OpenForm<FormDungeonStore>() is not { Model: { } goods } storeForm || goods.GoodsAt(0) is not { } first || DungeonStoreVM.Sold(first) is not { } sold) { Retry(NodeMapFirstStep, "the dungeon store has no goods"); return; }
                if (_storeBefore is not { } before)
                {
                    Shoot("store");
                    // The first goods' buy button, as drawn in the store's first row.
                    var buy = storeForm.ScrollerStoreContent?.ActiveCellViews.OfType<FormDungeonStoreCellView>().FirstOrDefault(static c => c.DataIndex == 0)?.BtnList.FirstOrDefault()?.BtnClickForBuy;
                    var counts = (GameEntry.Item!.GetItemCount(first.CostItemId), GameEntry.Item.GetItemCount(sold.ItemId), goods.PurchasesLeft(0));
                    if (!TapOrWait(buy)) return;
                    _storeBefore = counts;
                    return;
                }
                var (priceBefore, soldBefore, leftBefore) = before;
                var (priceAfter, soldAfter, leftAfter) = (GameEntry.Item!.GetItemCount(first.CostItemId), GameEntry.Item.GetItemCount(sold.ItemId), goods.PurchasesLeft(0));
                if (leftAfter == leftBefore)
                {
                    // A tap the store did not take (a row still sliding in, a popup over it) is made again, as a player would.
                    if ((_frame - _stepFrame) % 300 == 299 && _storeTaps < 3
                        && storeForm.ScrollerStoreContent?.ActiveCellViews.OfType<FormDungeonStoreCellView>().FirstOrDefault(static c => c.DataIndex == 0)?.BtnList.FirstOrDefault()?.BtnClickForBuy is { } again && Tap(again))
                        EngineLog.Info($"autoplay: frame {_frame}: goods {first.Id} not bought yet; tapped its buy button again ({++_storeTaps})");
                    if (Waited(60 + TapWaitFrames)) End(Result.Failed, $"goods {first.Id} could not be bought with {priceBefore} of item {first.CostItemId} (open forms: {string.Join(",", GameEntry.UI?.OpenForms.Where(static f => f.IsActive()).Select(static f => f.GetType().Name) ?? [])}; {_hand.Refused})");
                    return;
                }
                if (priceBefore - priceAfter != first.CostNum || soldAfter - soldBefore != sold.Count || leftBefore - leftAfter != 1)
                { End(Result.Failed, $"the purchase paid {priceBefore - priceAfter}, granted {soldAfter - soldBefore}, used {leftBefore - leftAfter} purchases"); return; }
                Reached($"bought goods {first.Id} once with its buy button: item {first.CostItemId} {priceBefore} -> {priceAfter}, item {sold.ItemId} {soldBefore} -> {soldAfter}, {leftAfter} purchases left");
                break;
            }
            case NodeMapFirstStep + 4 when Waited(60):
                if (service?.CurrentRun is null)
                {
                    if (_frame - _stepFrame == 60) { Shoot("store-bought"); return; }
                    // The store and the ticket sources are closed by their buttons, top first; then the next level's row is entered.
                    if (!CloseByHand(OpenForm<FormDungeonStore>()) || !CloseByHand(OpenForm<FormTicketInfos>())) return;
                    if (OpenForm<FormDungeonType2Entrance>() is not { } enter) { End(Result.Failed, "the node-map entrance closed before its run was entered"); return; }
                    TapEnter(CellOf(enter.LevelCells, enter.NextRow()), "the node map's next level");
                    return;
                }
                _nodeRun = service.CurrentRun as DungeonType2Factory;
                if (_nodeRun is null) { End(Result.Failed, $"the node-map entrance entered a {service.CurrentRun.GetType().Name}"); return; }
                _dungeonMap = _nodeRun.CurrentMapId();
                Reached($"entered node-map dungeon {_nodeRun.Config!.Id}: {_nodeRun.FloorCount} floors, floor 1 on map {_dungeonMap}");
                break;
            case NodeMapFirstStep + 5:
                if (OpenForm<FormDungeonExit>() is { } nodeExit)
                {
                    Steer(Vector2.Zero);
                    Reached($"the node-map run is over after rooms {string.Join(",", _nodeRun!.RoomsPlayed)} and {_nodeRun.OffersOpened} offers; the result shows: {nodeExit.LootText.Replace('\n', ',')}");
                    return;
                }
                if (service?.CurrentRun is null) { End(Result.Failed, $"the node-map run was closed on floor {_nodeRun!.Floor}"); return; }
                if (_nodeRun!.Floor != _nodeFloor)
                {
                    _nodeFloor = _nodeRun.Floor;
                    _nodeFloorFrame = _frame;
                    EngineLog.Info($"autoplay: frame {_frame}: node-map floor {_nodeFloor} of {_nodeRun.FloorCount}: {_nodeRun.RoomType} on map {_nodeRun.CurrentMapId()}");
                }
                // Each enchantment lasts its 30 s, so a long floor can outlive the first: they are counted as they come.
                // Walked as the run's own table: through the read-only view its enumerator would be boxed each frame.
                if (_nodeRun.EnchantExpiry is Dictionary<int, float> expiry)
                    foreach (var enchant in expiry.Keys) _nodeEnchantIds.Add(enchant);
                else _nodeEnchantIds.UnionWith(_nodeRun.EnchantExpiry.Keys);
                _nodeEnchants = _nodeEnchantIds.Count;
                if (OpenForm<FormDungeonType2BuffChoice>() is { Offer.Count: 3 } choice && _nodeRun.OffersOpened > _nodeOffers)
                {
                    Steer(Vector2.Zero);
                    var opened = _nodeRun.OffersOpened;
                    if (_nodeChoiceSeen != opened) (_nodeChoiceSeen, _nodeChoiceFrame) = (opened, _frame);
                    // The chooser is looked at a moment before a card is tapped.
                    if (_frame - _nodeChoiceFrame < 45) return;
                    if (_nodeChoiceShot != opened) { _nodeChoiceShot = opened; Shoot("node-choice-" + opened); }
                    // The first card is tapped; later offers ask for the ad that takes all three. A tap the chooser does
                    // not take yet (its cards still flying in) is tried again, and a chooser that never takes one fails the run.
                    var first = opened == 1;
                    if (!(first ? Tap(choice.dungeonBuffCards.FirstOrDefault()?.Button, "the first reward card") : Tap(choice.adAnimButton)))
                    {
                        if (_frame - _nodeChoiceFrame > 45 + TapWaitFrames) End(Result.Failed, $"the reward chooser of offer {opened} takes no tap: {_hand.Refused}");
                        return;
                    }
                    _nodeOffers = opened;
                    if (!first) _nodeAdAsked = true;
                    // The enchantments (kind 0) among the entries taken must each be raised during the run.
                    for (var i = 0; i < (first ? 1 : choice.Offer.Count); i++)
                        if (choice.Offer[i].Kind == 0) _nodeEnchantsTaken.Add(choice.Offer[i].Id);
                    EngineLog.Info($"autoplay: frame {_frame}: offer {opened}: {string.Join(" ", choice.Offer)}, {(first ? "tapped the first card" : "tapped the ad for all three")}");
                    _stepFrame = _frame;
                    return;
                }
                // The window's stand-in ad is closed once its countdown is over (headless it closes itself).
                if (_nodeAdAsked) CloseFinishedAd();
                // Two seconds into a floor, once the loading screen is gone.
                if (!_nodeShot && _nodeRun.EnchantExpiry.Count > 0 && _frame - _nodeFloorFrame > 120 && enemies is { } e && e.CountEnemies() > 0 && OnMap(world, _nodeRun.CurrentMapId()))
                    if (ShootFight("node-fight"))
                    {
                        _nodeShot = true;
                        // The minimap marks the leader and every monster standing.
                        if (OpenForm<FormDungeonMinimap>() is not { } minimap || minimap.Markers.Count < 2) { End(Result.Failed, "the dungeon minimap shows no markers"); return; }
                        EngineLog.Info($"autoplay: frame {_frame}: the minimap shows {minimap.Markers.Count} markers for {e.CountEnemies()} monsters and the leader");
                    }
                if (world is not null && OnMap(world, _nodeRun.CurrentMapId())) FightOn(world, enemies);
                if ((_frame - _stepFrame) % 1200 == 1199 && world is not null)
                {
                    LogFight(world, enemies);
                    var waves = Engine.EngineRuntime.Current.Scenes.FindFirst<SceneCtrlDungeon>()?.Waves;
                    EngineLog.Info($"autoplay: node-map floor {_nodeRun.Floor} wave {_nodeRun.WavesDone}: {_nodeRun.NormalLeft} monsters and {_nodeRun.BossLeft} bosses counted, {waves?.ClearedReports} clears reported, next {_nodeRun.NextRoomType}");
                }
                break;
            case NodeMapFirstStep + 6 when Waited(60):
                ShootOnce("node-result");
                if (_nodeRun!.OffersOpened < 2) { End(Result.Failed, $"the node-map run offered rewards {_nodeRun.OffersOpened} times"); return; }
                if (service!.GetPassedLevel(DungeonType.Type2_Fumo) < _nodeRun.Config!.Id) { End(Result.Failed, "the node-map progress was not recorded"); return; }
                if (!_nodeEnchantIds.IsSupersetOf(_nodeEnchantsTaken)) { End(Result.Failed, $"the offers granted the temporary enchantments {string.Join(",", _nodeEnchantIds)}, not all of {string.Join(",", _nodeEnchantsTaken)} taken"); return; }
                if (_nodeRun.EnchantExpiry.Count > 0) { End(Result.Failed, "the run's temporary enchantments outlived it"); return; }
                if (!LeaveResult()) return;
                Reached("the node-map result screen was closed");
                break;
            case NodeMapFirstStep + 7 when OnMap(world, HubMap) && service?.CurrentRun is null && Waited(150):
                Reached($"back on the hub map {HubMap} after the node-map run; its progress {service!.GetPassedLevel(DungeonType.Type2_Fumo)}");
                _step = PortalStep;
                break;
        }
    }
}
