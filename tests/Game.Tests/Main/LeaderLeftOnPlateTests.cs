using System.Numerics;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.WorldModule;
using TamselScript.WorldModule.Building;
using TamselScript.WorldModule.Enemy;
using TamselScript.WorldModule.Npc;
using TamselScript.WorldModule.SceneMission;
using Xunit;

namespace Game.Tests.Main;

/// <summary>
/// A player who walks the leader onto the resource portal's plate and lets go of the stick, with a raider about:
/// the leader's own chase walked it off to the raider and the plate, no longer stood on, never opened. Left on the
/// plate, the leader fights from it and stands on it again; steered off, it stays where the player left it.
/// </summary>
public class LeaderLeftOnPlateTests
{
    // The plate a row stands on: the villager's first hand-in, or the resource portal's door.
    private static StandBoard? Plate(string plate) => plate == "villager"
        ? NpcSystem.Current?.Npcs.FirstOrDefault(n => n.Board?.MissionId == 1)?.Board
        : BuildingSystem.Current?.FindBuildingByConfigId(11)?.Board;

    private const int Raider = 2011101;

    private static global::TamselScript.Role.TeamEntry Team => GameEntry.World!.Comps.Find<global::TamselScript.Role.TeamEntry>()!;

    [Theory]
    // Outside the plate's "monsters nearby" reach but within the leader's chase; and just inside the plate's reach.
    [InlineData("resource portal", 2.6f)]
    [InlineData("resource portal", 1.4f)]
    [InlineData("villager", 2.6f)]
    public async Task A_leader_left_on_a_plate_with_a_raider_about_fights_from_it_and_the_plate_opens(string plate, float raiderAway)
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        Assert.True(host.StepUntil(() => GameEntry.World?.Captain is { Start.IsDone: true } && Plate(plate) is not null));
        var board = Plate(plate)!;
        OpenTheWholeHub(host, board.BoardPosition);
        SummonScenarioTests.QuietSpot();

        for (var i = 0; i < 30 && !board.Entered; i++)
        {
            Team.Captain!.SetPosition(board.BoardPosition);
            host.Step(2);
        }
        Assert.True(board.Entered, $"the leader never stood on the plate: {Team.Captain!.Position}, plate {board.BoardPosition}");
        var raider = EnemySystem.Current!.SpawnMonster(Raider, board.BoardPosition + new Vector2(-raiderAway, 0), 2);
        Assert.NotEqual(0, raider);

        // The stick rests throughout; the leader is kept alive so that only where it stands decides.
        var farthest = 0f;
        bool Opened()
        {
            var leader = Team.Captain!;
            if (leader.IsAlive && leader.Creature.CurHp < leader.Creature.GetMaxHp())
                leader.Creature.OnHurt(leader.Creature.CurHp - leader.Creature.GetMaxHp(), 0, 0, global::TamselScript.Battle.HurtFlag.None, 0);
            farthest = MathF.Max(farthest, Vector2.Distance(leader.Position, board.BoardPosition));
            return board.IsInteract;
        }
        string Seen() => $"leader at {Team.Captain!.Position} (plate {board.BoardPosition}, farthest {farthest:0.00}), raider {EnemySystem.Current!.PositionOf(raider)?.ToString() ?? "gone"}, entered {board.Entered}, pay {board.PayProgress:0.00}, {Popups.Cover()}";
        Assert.True(host.StepUntil(Opened, 60 * 45, seconds: 0), "the plate never opened: " + Seen());
        // A chase of a raider that blocks the plate goes no farther than the raider does from it.
        Assert.True(farthest <= StandBoard.DetectRadius + 1.5f, "the leader was carried off: " + Seen());

        // Steered off and let go, the leader stays where the player left it (the raider gone, so nothing else moves it).
        EnemySystem.Current!.Clear();
        var closed = new List<string>();
        Popups.CloseAllBut(closed);
        host.Step(10);
        GameEntry.Input!.SetAxis(InputAxisName.Horizontal, 1f);
        host.Step(60);
        GameEntry.Input.SetAxis(InputAxisName.Horizontal, 0f);
        var left = Team.Captain!.Position;
        Assert.True(Vector2.Distance(left, board.BoardPosition) > 1f, "the stick did not walk the leader off: " + Seen());
        host.Step(180);
        Assert.True(Vector2.Distance(Team.Captain!.Position, left) < 0.5f, $"the leader went from {left} where it was left: " + Seen());
    }

    private const int GroveWaystone = 5;

    /// <summary>
    /// The waystone's plate opens the teleports when the player walks the leader onto it. Left there with the stick at
    /// rest, the leader went for each slime that came near and stepped back on, and every return opened the teleports
    /// again over the player's map; a step of the player's own off and back opens them again.
    /// </summary>
    [Fact]
    public async Task A_leader_back_on_the_waystones_plate_from_its_own_fight_leaves_the_teleports_shut_until_the_player_steps_on()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        BuildingOwner? Waystone() => BuildingSystem.Current?.FindBuildingByConfigId(GroveWaystone);
        Assert.True(host.StepUntil(() => GameEntry.World?.Captain is { Start.IsDone: true } && Waystone()?.Board is not null));
        var board = Waystone()!.Board!;
        OpenTheWholeHub(host, board.BoardPosition);
        SummonScenarioTests.QuietSpot();
        Assert.True(host.StepUntil(() => Waystone()!.FunctionBoard, 120), "the waystone's plate never served its function");
        var opened = 0;
        var function = board.OnInteract!;
        board.OnInteract = captain => { opened++; function(captain); };
        var closed = new List<string>();
        bool Teleports() => GameEntry.UI!.OpenForms.Any(static f => f.GetType().Name == "FormTeleport");
        string Seen() => $"leader at {Team.Captain!.Position} (plate {board.BoardPosition}), entered {board.Entered}, opened {opened}, {Popups.Cover(closed)}";
        void KeepAlive()
        {
            var leader = Team.Captain!;
            if (leader.IsAlive && leader.Creature.CurHp < leader.Creature.GetMaxHp())
                leader.Creature.OnHurt(leader.Creature.CurHp - leader.Creature.GetMaxHp(), 0, 0, global::TamselScript.Battle.HurtFlag.None, 0);
        }

        // The player's walk onto the plate: the leader set down on it, as the stick leaves it.
        for (var i = 0; i < 30 && !board.Entered; i++)
        {
            Team.Captain!.SetPosition(board.BoardPosition);
            host.Step(2);
        }
        Assert.True(board.Entered, "the leader never stood on the plate: " + Seen());
        Assert.True(host.StepUntil(Teleports, 60 * 10, seconds: 0), "the teleports never opened: " + Seen());
        Assert.Equal(1, opened);
        Popups.CloseAllBut(closed);

        // Slimes come one after another; the leader fights each from the plate and stands on it again.
        for (var round = 0; round < 3; round++)
        {
            var slime = EnemySystem.Current!.SpawnMonster(Raider, board.BoardPosition + new Vector2(round % 2 == 0 ? -1.4f : 1.4f, 0), 2);
            Assert.NotEqual(0, slime);
            var leftPlate = false;
            Assert.True(host.StepUntil(() =>
            {
                KeepAlive();
                leftPlate |= !board.Entered;
                return EnemySystem.Current!.PositionOf(slime) is null && board.Entered;
            }, 60 * 45, seconds: 0), $"round {round}: the slime stayed or the leader did not come back: " + Seen());
            Assert.True(leftPlate, $"round {round}: the leader fought without leaving the plate: " + Seen());
            host.Step((int)(60 * StandBoard.FillSeconds * 2));
            Assert.True(opened == 1 && !Teleports(), $"round {round}: the leader's own return opened the teleports: " + Seen());
        }

        // The player steers the leader off and back on: the plate opens as for any step of theirs.
        GameEntry.Input!.SetAxis(InputAxisName.Horizontal, 1f);
        Assert.True(host.StepUntil(() => !board.Entered && Vector2.Distance(Team.Captain!.Position, board.BoardPosition) > 1.5f, 120, seconds: 0), "the stick did not walk the leader off: " + Seen());
        GameEntry.Input.SetAxis(InputAxisName.Horizontal, 0f);
        // A guide met on the way (the auto-attack lesson) is read and closed, as a player does.
        host.Step(2);
        if (GameEntry.Guide?.IsGuideRunning == true) GameEntry.Guide.StopGuide();
        Popups.CloseAllBut(closed);
        host.Step(2);
        GameEntry.Input.SetAxis(InputAxisName.Horizontal, -1f);
        Assert.True(host.StepUntil(() => board.Entered, 240, seconds: 0), "the stick did not walk the leader back on: " + Seen());
        GameEntry.Input.SetAxis(InputAxisName.Horizontal, 0f);
        Assert.True(host.StepUntil(Teleports, 60 * 10, seconds: 0), "the player's own step did not open the teleports: " + Seen());
        Assert.Equal(2, opened);
    }

    /// <summary>Every tile of the hub open, as late in the main line, and the clouds gone from the portal row.</summary>
    private static void OpenTheWholeHub(TestHost host, Vector2 plate)
    {
        var tiles = GameEntry.World!.Comps.Find<TileMapWorld>()!.Manager;
        var locked = tiles.Tiles.Select(t => t.ID).Where(k => !tiles.IsTileUnlocked(k) && !tiles.IsForbidden(k)).ToList();
        tiles.UnlockTiles(locked, 331, send: false);
        var nav = GameEntry.World!.Comps.Find<MapNavigation>()!.Surface!;
        Assert.True(host.StepUntil(() => nav.IsWalkable(plate) && !tiles.HasCloud(tiles.PointToCell(plate)), 60 * 30, seconds: 0), "the portal row stayed under clouds");
    }
}
