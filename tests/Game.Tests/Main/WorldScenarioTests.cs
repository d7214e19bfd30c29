using System.Numerics;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Data;
using TamselScript.Role;
using TamselScript.UI;
using TamselScript.WorldModule;
using TamselScript.WorldModule.Enemy;
using TamselScript.WorldModule.Field;
using TamselScript.WorldModule.Teleport;
using TamselScript.WorldModule.TreasureBox;
using Xunit.Abstractions;

namespace Game.Tests.Main;

/// <summary>
/// Scenarios on the real first map with the shipped scripts and content, headless: a box opened by walking in,
/// the safe place, the circling and the fleeing monster, the dog's dig, and the one-way trip to map 101 and back.
/// </summary>
public class WorldScenarioTests(ITestOutputHelper output)
{
    [Fact]
    public async Task The_first_map_plays_its_boxes_safe_place_monsters_dog_and_teleports()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        var world = GameEntry.World!;
        Assert.Equal(331, world.Data.CurrentMapId);
        var team = world.Comps.GetOrCreate<TeamEntry>();
        Assert.True(host.StepUntil(() => team.Captain is not null && TreasureBoxSystem.Current?.Boxes.Any() == true));
        DogRental.RentTheDog(host, team);
        // The goblin's fight is a step from the east path, where the elder's welcome stops the world until its story is
        // read; whether the fight carries the leader onto it depends on the frames the loads took. The player has seen it.
        UserMgr.Instance.MarkDialogShown(SummonScenarioTests.ElderWelcome);

        WalkIntoTheBox(host, team);
        RestInTheSafePlace(host, world, team);
        SeeTheLockOnAndTheRunAway(host, world, team, game.Log);
        WatchTheDogDig(host, team);
        TravelToMap101AndBack(host, world, team);
        foreach (var line in game.Log.Errors) output.WriteLine("error: " + line);
    }

    private static void Place(TeamEntry team, Vector2 at)
    {
        foreach (var m in team.Members) m.SetPosition(at);
    }

    private void WalkIntoTheBox(TestHost host, TeamEntry team)
    {
        var boxes = TreasureBoxSystem.Current!;
        var box = boxes.Boxes.First(b => b.Uid == 3310050);
        var gold = GameEntry.Item!.GetItemCount(1);
        Assert.True(host.StepUntil(() => box.Feature?.IsIdle() == true));
        Place(team, box.SpawnPoint + new Vector2(0.5f, 0));
        Assert.True(host.StepUntil(() => boxes.Get(3310050) is null, 600));
        Assert.True(GameEntry.Item!.GetItemCount(1) >= gold + 50);
        output.WriteLine($"box 3310050 opened: gold {gold} -> {GameEntry.Item!.GetItemCount(1)}");
    }

    private void RestInTheSafePlace(TestHost host, WorldManager world, TeamEntry team)
    {
        var fields = world.Comps.Find<FieldModel>()!;
        var lens = world.Camera.FollowCamera.OrthoSize;
        Place(team, new Vector2(-3, 2.5f));
        Assert.True(host.StepUntil(() => team.IsInSafePlace, 120));
        Assert.True(fields.InSafePlace.CurrentValue);
        Assert.True(host.StepUntil(() => world.Camera.FollowCamera.OrthoSize > lens + 1f, 120));
        var hurt = team.Captain!.Creature;
        hurt.OnHurt(hurt.GetMaxHp() / 2, 0, 0, global::TamselScript.Battle.HurtFlag.None, 0);
        var hp = hurt.CurHp;
        Assert.True(host.StepUntil(() => hurt.CurHp > hp, 300));
        Place(team, new Vector2(0, -1));
        Assert.True(host.StepUntil(() => !team.IsInSafePlace, 120));
        output.WriteLine($"safe place: lens {lens} -> back {world.Camera.FollowCamera.OrthoSize}, healed {hp} -> {hurt.CurHp}");
    }

    private void SeeTheLockOnAndTheRunAway(TestHost host, WorldManager world, TeamEntry team, LogCapture log)
    {
        var enemies = EnemySystem.Current!;
        var at = new Vector2(1.5f, 1.5f);
        Place(team, at);
        var circling = enemies.Get(enemies.SpawnMonster(2009101, at + new Vector2(1.2f, 0), 1))!;
        var locked = false;
        Assert.True(host.StepUntil(() =>
        {
            TakeAnOfferThatOpened();
            if (circling.Tree?.Positions.TryGetValue(AIBoardKeys.AI_InLockTargetPos, out var p) == true && p != Vector3.Zero) locked = true;
            if (circling.Tree?.Board.GetValueOrDefault(AIBoardKeys.InLockTarget) is not null) locked = true;
            return locked && !circling.IsAlive;
        }, 9000, 90), $"the circling goblin: locked {locked}, alive {circling.IsAlive}, hp {circling.Creature.CurHp} at {circling.Position}; the team: "
            + string.Join(", ", team.Members.Select(m => $"{m.ConfigId} hp {m.Creature.CurHp} at {m.Position}"))
            + "; forms " + string.Join(",", GameEntry.UI!.OpenForms.Select(f => f.GetType().Name)));
        output.WriteLine("the circling goblin locked its target and fell");

        var fleeing = enemies.Get(enemies.SpawnMonster(2010101, at + new Vector2(0, 3f), 1))!;
        Place(team, at + new Vector2(10, 10));
        var spawnedAt = Engine.Timing.Time.FrameCount;
        // The wait runs on for real seconds past its frames: a slime still without a tree after it never got one.
        Assert.True(host.StepUntil(() => fleeing.Tree is not null, 120), $"the slime {fleeing.Uid} has no tree {Engine.Timing.Time.FrameCount - spawnedAt} frames after its spawn: "
            + $"start step {fleeing.Start.Step}, failed {fleeing.StartFailed}, life {fleeing.Life.State}, released {fleeing.IsReleased}, hp {fleeing.Creature.CurHp}; "
            + $"map {world.Data.CurrentMapId} ready {world.Data.IsReady}, AI paused by [{string.Join(",", world.PauseReasons)}], director {world.DirectorModeOn}; forms "
            + string.Join(",", GameEntry.UI!.OpenForms.Select(f => f.GetType().Name)) + "; errors: " + string.Join(" | ", log.Errors.TakeLast(5)));
        var home = fleeing.Position;
        fleeing.Creature.OnHurt(1, 0, 0, global::TamselScript.Battle.HurtFlag.None, team.Captain!.Uid);
        Assert.True(host.StepUntil(() => Vector2.Distance(fleeing.Position, home) > 0.5f, 300));
        output.WriteLine($"the slime fled from {home} to {fleeing.Position}");
    }

    // An ad box stands a step south of the fight and of the dog's spot: a member chasing the goblin can walk into it,
    // and its offer holds the world still until the player chooses. The player takes the plain rewards.
    private void TakeAnOfferThatOpened()
    {
        if (GameEntry.UI?.OpenForms.OfType<FormNewTreasureBox>().FirstOrDefault() is not { } offer) return;
        offer.OnCloseClicked();
        output.WriteLine($"an ad box's offer opened on the way (box {offer.BoxConfigId}) and its plain rewards were taken");
    }

    private void WatchTheDogDig(TestHost host, TeamEntry team)
    {
        var boxes = TreasureBoxSystem.Current!;
        // The dog keeps its dig point until it has dug there, and with the whole team standing on one spot the others
        // can crowd it off a point half a step from the leader; a player walks on, so each try moves the team a step.
        Vector2[] spots = [new(0, -1), new(1.2f, -1), new(0.6f, -0.2f)];
        var dug = false;
        for (var i = 0; i < spots.Length && !dug; i++)
        {
            Place(team, spots[i]);
            dug = host.StepUntil(() =>
            {
                TakeAnOfferThatOpened();
                return boxes.DugBoxes.Count > 0;
            }, 1500, 30);
        }
        Assert.True(dug, $"the dog dug nothing at {spots.Length} spots; the team at {team.LeaderPosition()}");
        output.WriteLine($"the dog dug box {boxes.DugBoxes[0]}");
    }

    private void TravelToMap101AndBack(TestHost host, WorldManager world, TeamEntry team)
    {
        var teleports = world.Comps.Find<TeleportSystem>()!;
        var north = teleports.OneWays.Single();
        Place(team, north.CurrentPosition() + new Vector2(0, -0.5f));
        Assert.True(host.StepUntil(() => world.Data.CurrentMapId == 101 && teleports.CurrentState == TeleportState.None && team.Captain is not null, 3000, 60));
        Assert.True(Vector2.Distance(team.Captain!.Position, new Vector2(0, -2)) < 1f);
        var dock = teleports.OneWays.Single();
        Place(team, dock.CurrentPosition() + new Vector2(0, 0.5f));
        Assert.True(host.StepUntil(() => world.Data.CurrentMapId == 331 && teleports.CurrentState == TeleportState.None && team.Captain is not null, 3000, 60));
        Assert.True(Vector2.Distance(team.Captain!.Position, new Vector2(0, -1)) < 1f);
        output.WriteLine("one-way trip to map 101 and back");
    }
}
