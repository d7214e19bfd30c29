namespace PlayThrough;

public sealed partial class AutoPlay
{
    /// <summary>Frames the world may stay covered while the play wants to walk before the run fails, naming the cover: a fade or a loading screen passes in less.</summary>
    public const int CoverGraceFrames = 900;
    /// <summary>Frames between two presses of a popup's close button: its opening plays out before it takes one.</summary>
    public const int PopupPressFrames = 30;

    private readonly PlayerHand _hand = new();
    private int _coveredFrames;
    private string _lastRefusal = "";

    /// <summary>Walks the team with the joystick toward a direction (world axes); zero lets the stick go.</summary>
    private void Steer(Vector2 direction)
    {
        NoteHeld(direction);
        if (direction == Vector2.Zero) { _hand.Lift(); return; }
        if (_hand.Walk(direction)) { _coveredFrames = 0; return; }
        Covered("walking");
    }

    /// <summary>The world is covered while the play wants to walk or fight: a known popup is answered, anything else past the grace fails the run.</summary>
    private void Covered(string doing)
    {
        var cover = _hand.Cover() ?? "nothing";
        if (_coveredFrames++ == 0) EngineLog.Info($"autoplay: frame {_frame}: {doing} wanted, but the world is covered by {cover}");
        // A guide lighting a button over the world is followed; a form with a close button on it is read, then
        // closed, as a player would before walking on.
        if (_hand.CoveringForm() is FormHollow { HasTarget: true, Target: { } lit } && _coveredFrames % PopupPressFrames == 0
            && (lit.SceneObject.GetComponent<Engine.UI.Selectable>() ?? lit.SceneObject.GetComponentInChildren<Engine.UI.Selectable>()) is { } pointed)
        {
            EngineLog.Info($"autoplay: frame {_frame}: a guide points at {lit.SceneObject.Name} over the world; following it to go on {doing}");
            _hand.Press(pointed, lit.SceneObject.Name);
        }
        else if (_hand.CoveringForm() is { } form && PlayerHand.CloseButtonOf(form) is { } close && _coveredFrames % PopupPressFrames == 0)
        {
            EngineLog.Info($"autoplay: frame {_frame}: closing {form.GetType().Name} to go on {doing}");
            Tap(close);
        }
        if (_coveredFrames > CoverGraceFrames) End(Result.Failed, $"{doing} under {cover} for {CoverGraceFrames} frames (step {_step}: after {LastStep})");
    }

    /// <summary>What keeps the map covered for its plates and pay points: the forms open (hidden ones in brackets) and a running guide.</summary>
    private static string CoverText()
    {
        var forms = string.Join(",", GameEntry.UI?.OpenForms.Select(static f => f.IsActive() ? f.GetType().Name : $"[{f.GetType().Name}]") ?? []);
        return $"map covered {GameEntry.MapCovered()}, forms {forms}, guide {(GameEntry.Guide is { IsGuideRunning: true } g ? g.CurrentGuideId.ToString() : "none")}";
    }

    /// <summary>For the log of a fight that does not come: what covers the map, where the team stands and casts, the monsters nearest the leader.</summary>
    private string HoldText(WorldManager? world)
    {
        if (world?.Captain is not { } leader || world.Comps.Find<TeamEntry>() is not { } team) return CoverText() + "; no team";
        var near = new List<string>();
        foreach (var e in (world.Comps.Find<EnemySystem>()?.Enemies ?? []).Where(static e => e.IsAlive).OrderBy(e => Vector2.Distance(e.Position, leader.Position)))
            if (near.Count < 4) near.Add(FormattableString.Invariant($"{e.Pid} at ({e.Position.X:0.0},{e.Position.Y:0.0}) {e.Creature.State} hp {e.Creature.CurHp}{(InSight(e) ? " seen" : "")}"));
        var members = string.Join(", ", team.Members.Select(static m => FormattableString.Invariant($"{m.Creature.ConfigId} at ({m.Position.X:0.0},{m.Position.Y:0.0}) {m.Creature.State}")));
        var cast = team.Battle?.Skills.GetCurrentSkill(leader.Creature.Uid)?.Cast.CurrentState.ToString() ?? "none";
        var reach = team.Battle?.Casting.GetAttackRange(leader.Creature) ?? float.MaxValue;
        return FormattableString.Invariant($"{CoverText()}; director {world.DirectorModeOn}, paused [{string.Join(",", world.PauseReasons)}]; team {members}; the leader's cast {cast}, reach {(reach >= float.MaxValue ? "none" : reach.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture))}; nearest monsters {(near.Count == 0 ? "none" : string.Join(", ", near))}");
    }

    /// <summary>For the log of a hand-in that does not come: the mission's plate as it stands, and the monsters by it (seen or not).</summary>
    private string PlateText(int mission)
    {
        TamselScript.WorldModule.SceneMission.StandBoard? board = null;
        foreach (var npc in TamselScript.WorldModule.Npc.NpcSystem.Current?.Npcs ?? [])
            if (npc.Board is { } b && b.MissionId == mission) board = b;
        foreach (var building in TamselScript.WorldModule.Building.BuildingSystem.Current?.Buildings ?? [])
            if (building.Board is { } b && b.MissionId == mission) board = b;
        if (board is null) return $"no plate of mission {mission}";
        var near = new List<string>();
        foreach (var e in EnemySystem.Current?.Enemies ?? [])
            if (e.IsAlive && Vector2.Distance(e.Position, board.BoardPosition) < 3f)
                near.Add(FormattableString.Invariant($"{e.Pid} at ({e.Position.X:0.0},{e.Position.Y:0.0}) {e.Creature.State}{(InSight(e) ? " seen" : " unseen")}"));
        return FormattableString.Invariant($"plate at ({board.BoardPosition.X:0.00},{board.BoardPosition.Y:0.00}) entered {board.Entered}, interacting {board.Interacting}, pay {board.PayProgress:0.00}; monsters within 3 m: {(near.Count == 0 ? "none" : string.Join(", ", near))}");
    }

    /// <summary>Taps a button where it is drawn; a refused tap is logged once per reason.</summary>
    private bool Tap(UIAnimButton? button) => Tap(button?.Button, button?.SceneObject.Name);

    private int _coverCloseFrame = -PopupPressFrames;

    /// <summary>
    /// Taps a button where it is drawn; a refused tap is logged once per reason. A form in the way with a close
    /// button on it (or a guide line's "next") is closed first, as a player would, a press at a time.
    /// </summary>
    private bool Tap(Engine.UI.Selectable? button, string? name = null)
    {
        if (_hand.Press(button, name)) return true;
        if (_hand.Refused != _lastRefusal) EngineLog.Info($"autoplay: frame {_frame}: no tap: {_hand.Refused}");
        _lastRefusal = _hand.Refused;
        if (_hand.CoveredBy is { } cover && _frame - _coverCloseFrame >= PopupPressFrames)
        {
            // A guide's lit hole is followed: what it points at is tapped, as a player would. Also when the form in
            // the way is one the guide opened and points into (its mask takes every other press, the close too).
            if ((cover as FormHollow ?? OpenForm<FormHollow>()) is { HasTarget: true, Target: { } lit } hollow
                && (lit.SceneObject.GetComponent<Engine.UI.Selectable>() ?? lit.SceneObject.GetComponentInChildren<Engine.UI.Selectable>()) is { } pointed)
            {
                _coverCloseFrame = _frame;
                EngineLog.Info(ReferenceEquals(cover, hollow)
                    ? $"autoplay: frame {_frame}: a guide points at {lit.SceneObject.Name}, over the button to tap; following it"
                    : $"autoplay: frame {_frame}: a guide points at {PlayerHand.Describe(lit.SceneObject)} while {cover.GetType().Name} covers the button to tap; following it");
                _hand.Press(pointed, lit.SceneObject.Name);
            }
            // A guide's mask laid over a screen waits for a tap on it, as a player taps on to read on.
            else if (_hand.CoveringThing?.GetComponent<HollowOutMaskBtn>() is { Button: { } mask })
            {
                _coverCloseFrame = _frame;
                EngineLog.Info($"autoplay: frame {_frame}: a guide's mask lies over {cover.GetType().Name}; tapping it to go on");
                _hand.Press(mask, "the guide's mask");
            }
            else if (PlayerHand.CloseButtonOf(cover) is { } close)
            {
                _coverCloseFrame = _frame;
                EngineLog.Info($"autoplay: frame {_frame}: closing {cover.GetType().Name}, which covers the button to tap");
                _hand.Press(close);
            }
        }
        return false;
    }

    /// <summary>Frames a step may wait for its button to take a tap (under a fade, still flying in) before the run fails.</summary>
    public const int TapWaitFrames = 1800;

    /// <summary>Taps the button, or waits for it to be tappable: false while it is not, failing the run past <see cref="TapWaitFrames"/>.</summary>
    private bool TapOrWait(UIAnimButton? button)
    {
        if (Tap(button)) return true;
        if (Waited(TapWaitFrames)) End(Result.Failed, $"no tap for {TapWaitFrames} frames: {_hand.Refused}");
        return false;
    }

    /// <summary>
    /// Taps a hub entry that leads to a feature; an entry not on the hub (its feature not unlocked yet) is not
    /// reached: the play logs why and goes on at <paramref name="skipTo"/>. False while the tap waits.
    /// </summary>
    private bool HubButton(UIAnimButton? button, string what, int skipTo)
    {
        if (button is null || !button.SceneObject.ActiveInHierarchy)
        {
            var progress = TamselScript.Data.GameProgressDataMgr.Instance;
            EngineLog.Info($"autoplay: frame {_frame}: {what} is skipped: its entry is not on the hub (not unlocked yet; features {(progress is null ? "unknown" : FeatureList(progress))})");
            GoTo(skipTo);
            return false;
        }
        return TapOrWait(button);
    }

    private int _moreTapFrame = -PopupPressFrames;

    /// <summary>
    /// Taps an entry of the top bar's more panel: the panel's own button first when the entry is not shown, then
    /// the entry, as a player opens the panel to find it. False while under way, failing the run past <see cref="TapWaitFrames"/>.
    /// </summary>
    private bool TapInMore(TamselScript.UI.FormTopBar? bar, UIAnimButton? entry)
    {
        if (entry is { SceneObject.ActiveInHierarchy: true }) return TapOrWait(entry);
        if (Waited(TapWaitFrames)) { End(Result.Failed, $"the more panel does not show {entry?.SceneObject.Name ?? "the entry"}"); return false; }
        if (_frame - _moreTapFrame < PopupPressFrames || bar?.btnScroller is not { } more) return false;
        _moreTapFrame = _frame;
        Tap(more);
        return false;
    }

    /// <summary>A run's result screen is left with its exit button, as a player would: true once it has closed.</summary>
    private bool LeaveResult()
    {
        if (OpenForm<FormDungeonExit>() is not { } result) return true;
        if ((_frame - _stepFrame) % PopupPressFrames == 0) TapOrWait(result.btnExit);
        return false;
    }

    /// <summary>The hub's dungeon entry is tapped until its overview of every dungeon shows: true once it does.</summary>
    private bool OverviewOpen()
    {
        if (OpenForm<FormDungeonGather>() is not null) return true;
        if (OpenForm<TamselScript.UI.FormTopBar>()?.btnDungeon is not { } entry) { End(Result.Failed, "the hub has no dungeon entry"); return false; }
        if ((_frame - _stepFrame) % PopupPressFrames == 0) TapOrWait(entry);
        return false;
    }

    private bool _readSeen;
    private readonly HashSet<string> _shotOnce = new(StringComparer.Ordinal);

    /// <summary>Takes the named picture once in the play, however often the step that takes it runs.</summary>
    private void ShootOnce(string name)
    {
        if (_shotOnce.Add(name)) Shoot(name);
    }

    /// <summary>
    /// A form a step opened is read (once, as it first shows), then closed with its close button, as a player
    /// would: true once it was seen and has closed; false while it has not opened (failing the run past
    /// <paramref name="waitFrames"/>) or is closing.
    /// </summary>
    private bool ReadAndClose<T>(string what, Action<T>? read, int waitFrames = TapWaitFrames) where T : UIBase
    {
        if (OpenForm<T>() is { } form)
        {
            if (!_readSeen) { _readSeen = true; read?.Invoke(form); }
            CloseByHand(form);
            return false;
        }
        if (!_readSeen) { if (Waited(waitFrames)) End(Result.Failed, $"{what} did not open"); return false; }
        _readSeen = false;
        return true;
    }

    /// <summary>Closes an open form with its close button, as a player would; true once it is closed (or was never open).</summary>
    private bool CloseByHand(UIBase? form)
    {
        if (form is null || !form.IsActive()) return true;
        if ((_frame - _stepFrame) % PopupPressFrames != 0) return false;
        if (PlayerHand.CloseButtonOf(form) is not { } close) { if (Waited(TapWaitFrames)) End(Result.Failed, $"{form.GetType().Name} shows no close button"); return false; }
        Tap(close, form.GetType().Name + " close");
        if (Waited(TapWaitFrames)) End(Result.Failed, $"{form.GetType().Name} did not close: {_hand.Refused}");
        return false;
    }

    /// <summary>The dog's rental at the hub's stall: taken whenever the stall offers it, so the dog fights beside the team.</summary>
    public const int DogRentId = 1003;
    private bool _dogAsked, _dogTaken;
    private int _dogFrames, _dogRentals;
    /// <summary>Frames the play tries to take an offered rental before it turns the offer down.</summary>
    public const int DogOfferFrames = 600;

    /// <summary>
    /// The stall's offer of the dog is taken (its free press, or the ad it asks to watch), as a player who wants
    /// the help would; true while the offer is being answered.
    /// </summary>
    private bool TakeDogRental()
    {
        var lease = OpenForm<FormLease>();
        // The form keeps its lease tab's last rent while it shows another tab (the fund panel an entrance opens).
        if (lease is not { Shown: TamselScript.Data.LeasePanelKind.PanelLease, panelLease: { RentId: DogRentId } panel })
        {
            if (_dogAsked && !_dogTaken && lease is null && Main.PlatformServices.RewardedAds is not Main.DesktopRewardedAds { IsShowing: true })
            {
                _dogTaken = true;
                _dogRentals++;
                EngineLog.Info($"autoplay: frame {_frame}: the dog's rental was taken ({_dogRentals} so far)");
            }
            // The window's stand-in ad is closed once its countdown is over (headless it closes itself).
            if (_dogAsked) CloseFinishedAd();
            return _dogAsked && !_dogTaken;
        }
        _hand.Lift();
        if (_dogTaken) (_dogTaken, _dogAsked, _dogFrames) = (false, false, 0);
        // The ad it asked for may show over the offer, which stays open under it: the ad is closed once over.
        if (_dogAsked) CloseFinishedAd();
        if (++_dogFrames % PopupPressFrames != 0) return true;
        // Asked, and still offered long after: the offer is turned down, as a player walks on.
        if (_dogAsked && _dogFrames > 3 * DogOfferFrames)
        {
            EngineLog.Info($"autoplay: frame {_frame}: the dog's rental was asked for but the offer stays open; turning it down");
            if (lease.btnNoNeed is { } no) Tap(no);
            (_dogTaken, _dogFrames) = (true, 0);
            return true;
        }
        if (_dogFrames == PopupPressFrames) EngineLog.Info($"autoplay: frame {_frame}: the stall offers the dog's rental; taking it");
        // An offer that cannot be taken (its ad not ready) is turned down after a while, as a player would walk on.
        if (_dogFrames > DogOfferFrames && !_dogAsked)
        {
            EngineLog.Info($"autoplay: frame {_frame}: the dog's rental cannot be taken ({_hand.Refused}); turning it down");
            if (lease.btnNoNeed is { } no) Tap(no);
            (_dogTaken, _dogFrames) = (true, 0);
            return true;
        }
        var take = panel._freeButton is { SceneObject.ActiveInHierarchy: true } free ? free : panel.adAnimButton;
        if (Tap(take)) _dogAsked = true;
        return true;
    }

    private int _adCloseFrame;

    /// <summary>The window's stand-in ad is closed at its close button once its countdown is over (headless it closes itself).</summary>
    private void CloseFinishedAd()
    {
        if (Main.PlatformServices.RewardedAds is not Main.DesktopRewardedAds { IsShowing: true, SecondsLeft: <= 0, Overlay: { } overlay }) return;
        if (_frame - _adCloseFrame < PopupPressFrames) return;
        _adCloseFrame = _frame;
        _hand.TapAt(overlay.CloseButton.Center);
    }

    private int _turnDownFrame = -PopupPressFrames;

    /// <summary>
    /// An offer or popup that came up on the way is turned down at its close (or "no thanks") button, as a player
    /// would, a press at a time; true while it is open. One with no such button stays, and walking under it fails the run.
    /// </summary>
    private bool TurnDown(UIBase? form, string why)
    {
        if (form is null || !form.IsActive()) return false;
        if (_frame - _turnDownFrame < PopupPressFrames || PlayerHand.CloseButtonOf(form) is not { } close) return true;
        _turnDownFrame = _frame;
        if (Tap(close, form.GetType().Name + " close")) EngineLog.Info($"autoplay: frame {_frame}: {form.GetType().Name} {why}: tapped its {close.SceneObject.Name}");
        return true;
    }

    /// <summary>A scene's line is read on by a tap on it, as a player would.</summary>
    private void TapStory(FormDialogFullScreen story) => Tap(story.btnClicked, "the scene's line");

    /// <summary>Frames a cut-scene may hold the team before the run fails naming it (the longest plays in well under a minute).</summary>
    public const int CutSceneFrames = 7200;
    private int _movieFrames;
    /// <summary>The frame the elder's scene was seen resting the Shore Waystone's board, or -1.</summary>
    private int _welcomeBoardFrame = -1;

    /// <summary>A cut-scene holds the team: its lines are read and tapped on, as a player would, and one that never ends fails the run.</summary>
    private void WatchCutScene()
    {
        Steer(Vector2.Zero);
        var movie = TamselScript.Battle.CommonFactory.PlayingMovieId;
        _movieFrames++;
        if (movie == ElderWelcomeDialogId && _welcomeBoardFrame < 0
            && TamselScript.WorldModule.Building.BuildingSystem.Current?.Buildings.FirstOrDefault(static b => b.Uid == ShoreWaystoneUid) is { BoardHidden: true })
        {
            _welcomeBoardFrame = _frame;
            EngineLog.Info($"autoplay: frame {_frame}: the elder's welcome rested the board of building {ShoreWaystoneUid} {_movieFrames} frames into her scene");
        }
        if (OpenForm<TamselScript.UI.FormDialogFullScreen>() is { btnClicked: { } line } && _movieFrames % 90 == 0) Tap(line, "the cut-scene's line");
        if (_movieFrames % 1200 == 0)
        {
            var open = string.Join(",", GameEntry.UI?.OpenForms.Select(static f => f.GetType().Name) ?? []);
            EngineLog.Info($"autoplay: frame {_frame}: cut-scene {movie} has held the team for {_movieFrames} frames (open forms: {open}; covered by {_hand.Cover() ?? "nothing"})");
        }
        if (_movieFrames > CutSceneFrames) End(Result.Failed, $"cut-scene {movie} did not end in {CutSceneFrames} frames (step {_step}: after {LastStep})");
    }

    private int _popupFrames;

    /// <summary>
    /// A popup that opens over the world by itself (a new hero, a box's rewards) is read and closed before the play
    /// goes on, as a player would. True while one is up.
    /// </summary>
    private bool AnswerPopups()
    {
        UIAnimButton? close = null;
        string? name = null;
        if (OpenForm<FormNewHero>() is { _CloseBtn: { } heroClose }) (close, name) = (heroClose, nameof(FormNewHero));
        else if (OpenForm<FormNewTreasureBox>() is { BtnClose: { } boxClose }) (close, name) = (boxClose, nameof(FormNewTreasureBox));
        if (close is null) { _popupFrames = 0; return false; }
        if (_popupFrames == 0 && name == nameof(FormNewTreasureBox) && !_boxShot) { _boxShot = true; Shoot("box-rewards"); }
        if (_popupFrames == 0) EngineLog.Info($"autoplay: frame {_frame}: {name} is open over the world; reading it, then closing it");
        _hand.Lift();
        if (++_popupFrames % PopupPressFrames == 0) Tap(close);
        return true;
    }
}
