using System.Numerics;
using Engine.Objects;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Battle;
using TamselScript.Data;
using TamselScript.Role;
using TamselScript.UI;
using TamselScript.WorldModule.Building;
using TamselScript.WorldModule.Npc;

namespace Game.Tests.TamselScript.WorldModule;

/// <summary>
/// On the real first map: the owl lies there as an NPC hero, outside the team and the world, until the player owns
/// it; then it gets up and joins, and leaving the team takes it off the map again. The villager and the buildings
/// stand on bodies the actor factory made.
/// </summary>
public class NpcHeroTests
{
    private const int Owl = 1005201;

    [Fact]
    public async Task At_the_start_the_owls_deliver_bubble_shows_the_wood_it_wants_clear_of_the_mission_bar()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        var ui = GameEntry.UI!;
        var drops = ui.GetForm<FormDrops>(FormDrops.FormName)!;
        var bar = ui.GetForm<UIBase>("FormTopBar")!.SceneObject.GetComponentInChildren<global::TamselScript.UI.UITopBarMission>()!;
        NpcLogic? owl = null;
        BtnDeliverItem? bubble = null;
        Assert.True(host.StepUntil(() =>
            (owl = NpcSystem.Current?.Npcs.FirstOrDefault(n => n.IsHeroNpc)) is not null
            && (bubble = drops.SceneObject.GetComponentsInChildren<BtnDeliverItem>().FirstOrDefault(b => b.MissionId == owl.MissionId)) is not null));
        // Once its pop-in has played the bubble stands still over the owl.
        host.Step(40);
        var cell = bubble!.SceneObject.GetComponentsInChildren<FormDropsCellView>().Single();
        Assert.Equal((5, 2), (cell.ItemId, cell.Count));
        Assert.True(cell.icon!.Enabled);
        var shown = ((Engine.UI.RectTransform)cell.Transform).WorldBounds;
        var covering = ((Engine.UI.RectTransform)bar.Transform).WorldBounds;
        Assert.True(shown.YMax < covering.Y, $"the wanted wood ({shown}) is drawn under the mission bar ({covering})");
    }

    [Fact]
    public async Task The_owl_waits_lying_outside_the_team_joins_when_owned_and_leaves_with_the_team()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        var team = GameEntry.World!.Comps.GetOrCreate<TeamEntry>();
        NpcLogic? npc = null;
        Assert.True(host.StepUntil(() => team.Captain is not null && (npc = NpcSystem.Current?.Npcs.FirstOrDefault(n => n.IsHeroNpc)) is not null));
        var owl = npc!.Hero!;
        Assert.True(team.HasPendingHero(Owl));
        Assert.Equal(Owl, owl.ConfigId);
        Assert.DoesNotContain(owl, team.Members);
        Assert.False(GameEntry.World.Data.Entities.TryGetEntity(owl.Uid, out _));
        Assert.False(owl.IsWithTeam);
        Assert.False(owl.Actor.Agent.Agent.Enabled);
        Assert.NotNull(npc.Board);
        // It lies down a moment after it is placed, and is never started while it waits.
        Assert.True(host.StepUntil(() => owl.Figure.Root.LocalRotation != Quaternion.Identity));
        host.Step(30);
        Assert.Equal(1, owl.Start.Step);
        Assert.Equal(npc.Position, owl.Position);

        // Owning the owl puts it in the team: the lying NPC gets up and is the member.
        UserMgr.Instance.JoinTeamByConfigId(Owl);
        Assert.False(team.HasPendingHero(Owl));
        Assert.Same(owl, team.TryGetMemberByConfigId(Owl));
        Assert.Equal(Quaternion.Identity, owl.Figure.Root.LocalRotation);
        Assert.True(owl.IsWithTeam);
        Assert.True(owl.Actor.Agent.Agent.Enabled);
        Assert.True(GameEntry.World.Data.Entities.TryGetEntity(owl.Uid, out var entered) && ReferenceEquals(entered, owl));
        Assert.True(host.StepUntil(() => owl.Start.IsDone));
        var form = GameEntry.UI!.GetForm<FormDrops>(FormDrops.FormName);
        Assert.True(host.StepUntil(() => (form ??= GameEntry.UI.GetForm<FormDrops>(FormDrops.FormName))?.InUseViews[DropUIKind.PopupText].Any(v => v.EntityId == owl.Uid) == true));
        Assert.Equal(1, team.Members.Count(m => m.ConfigId == Owl));
        // Owned now, the owl no longer lies on the map at its next load (it would be a second owl): its mission, still
        // open, keeps its villager there instead.
        var unit = new global::TamselScript.WorldModule.ResMapUnit { Uid = npc.Uid, ConfigID = npc.ConfigId, WorldPoint = npc.SpawnPosition };
        Assert.True(NpcSystem.IsHeroOwned(global::TamselFramework.DataTableManager.Instance!.Map_Npc!.Get(npc.ConfigId)!));
        Assert.True(NpcSystem.ShouldSpawn(unit));

        // Leaving the team takes it off the map; the NPC no longer holds a hero to drop.
        Assert.True(UserMgr.Instance.TryGetHeroByConfigId(Owl, out var record));
        UserMgr.Instance.JoinOrLeaveTeam(record!.Uid, false);
        Assert.Null(team.TryGetMemberByConfigId(Owl));
        Assert.True(host.StepUntil(() => owl.IsRecycled));
        Assert.False(GameEntry.World.Data.Entities.TryGetEntity(record.Uid, out _));
    }

    [Fact]
    public async Task Finishing_the_owls_mission_grants_its_card_and_the_owl_walks_on_with_the_team()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        var team = GameEntry.World!.Comps.GetOrCreate<TeamEntry>();
        NpcLogic? npc = null;
        Assert.True(host.StepUntil(() => team.Captain is not null && (npc = NpcSystem.Current?.Npcs.FirstOrDefault(n => n.IsHeroNpc)) is not null));
        var owl = npc!.Hero!;
        Assert.True(GameEntry.Mission!.MissionCommit(npc.MissionId, MissionType.MissionNPC, [(5, 2)], null));
        Assert.True(host.StepUntil(() => team.TryGetMemberByConfigId(Owl) is not null), "the owl never joined the team after its mission was committed");
        Assert.Same(owl, team.TryGetMemberByConfigId(Owl));
        Assert.True(UserMgr.Instance.TryGetHeroByConfigId(Owl, out _));
        // The NPC goes once its finish steps have played; the owl stays, standing, with the team.
        Assert.True(host.StepUntil(() => !NpcSystem.Current!.Npcs.Any(n => n.IsHeroNpc)), "the owl's NPC never went after its finish steps");
        Assert.False(owl.IsRecycled);
        Assert.Equal(Quaternion.Identity, owl.Figure.Root.LocalRotation);
    }

    [Fact]
    public async Task Render_only_kinds_come_from_the_factory_with_their_layers_and_templates()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        Assert.True(host.StepUntil(() => NpcSystem.Current?.Npcs.Any(n => !n.IsHeroNpc && n.Render is not null) == true
            && BuildingSystem.Current?.Buildings.Count > 0));
        var actors = SceneObjectUtil.LayerOf(CommonFactory.ActorsLayer);

        var npc = NpcSystem.Current!.Npcs.First(n => !n.IsHeroNpc);
        var villager = npc.Render!;
        var body = villager.GetLinkedObj()!.SceneObject;
        Assert.Equal((CreateType.SceneMission, ActionState.Idle), (villager.CreateType, villager.GetCurState()));
        Assert.Equal("Npc_3310001", body.Name);
        Assert.NotEqual(CommonFactory.ActorTag, body.Tag);
        // The body and the villager drawn on it (its board, added later, keeps the layers its triggers need).
        Assert.Equal(actors, body.Layer);
        Assert.Same(body.Transform, npc.Figure!.Transform.Parent);
        Assert.All(Descendants(npc.Figure.SceneObject, skip: "InteractBoard"), o => Assert.Equal(actors, o.Layer));
        Assert.False(villager.HandleRenderInPort(RenderPort.SetPosition, Vector2.One));

        var building = BuildingSystem.Current!.Buildings.First(b => b.Render is not null);
        Assert.Equal(CreateType.Building, building.Render!.CreateType);
        // The body and the drawn building on it (the board and title added later keep their own layers).
        Assert.Equal(actors, building.Render.GetLinkedObj()!.SceneObject.Layer);
        Assert.All(Descendants(building.Behaviour!.SceneObject).Where(o => o.Name.StartsWith("Level")), o => Assert.Equal(actors, o.Layer));
        Assert.Same(building.Behaviour!.Transform.Parent, building.Render.GetLinkedObj()!.Transform);
        // Drawn on their bodies, they still stand at their units' points.
        Assert.Equal(building.SpawnPosition, building.Position);
        Assert.Equal(npc.SpawnPosition, npc.Position);

        var parent = new SceneObject("Parent").Transform;
        // A teleport point is always template 10 and upright, whatever is asked.
        var teleport = CommonFactory.CreateTeleport(7, 91, CreateType.Monster, new Vector3(2, 3, 0), new Vector3(0, 0, 45), parent)!;
        var point = teleport.GetLinkedObj()!.SceneObject;
        Assert.Equal("TeleportPoint", point.Name);
        Assert.Equal(Vector3.Zero, point.Transform.EulerAngles);
        Assert.Equal(new Vector3(2, 3, 0), point.Transform.Position);
        Assert.Same(parent, point.Transform.Parent);
        Assert.Equal(0, point.Layer);

        var box = CommonFactory.CreateTreasureBox(1001, 92, new Vector3(1, 1, 0), parent)!;
        Assert.Equal((CreateType.TreasureBox, 1001, 92), (box.CreateType, box.GetConfigId(), box.GetUid()));
        Assert.Equal(0, box.GetLinkedObj()!.SceneObject.Layer);
        Assert.NotNull(box.GetRender());

        // No row, or a row without a template: nothing is made.
        Assert.Null(CommonFactory.CreateBuilding(424242, 93, Vector3.Zero, parent));
        Assert.Null(CommonFactory.CreateSceneDialogue(1, 94, CreateType.SceneDialogue, Vector3.Zero, Vector3.Zero, parent));
        Assert.IsType<Sys_SceneDialogPointEntity>(CommonFactory.GetCreatureConfigById(CreateType.SceneDialogue, 1));
        Assert.IsType<Sys_TreasureBoxEntity>(CommonFactory.GetCreatureConfigById(CreateType.TreasureBox, 1001));
        Assert.IsType<Proto_RoleConfigEntity>(CommonFactory.GetCreatureConfigById(CreateType.Collect, 3001));
        Assert.Null(CommonFactory.GetCreatureConfigById(CreateType.TeleportPoint, 1));
        teleport.OnDeSpawn();
        box.OnDeSpawn();
        Assert.Null(box.GetLinkedObj());
    }

    private static IEnumerable<SceneObject> Descendants(SceneObject root, string? skip = null)
    {
        if (root.Name == skip) yield break;
        yield return root;
        for (var i = 0; i < root.Transform.ChildCount; i++)
            foreach (var o in Descendants(root.Transform.GetChild(i).SceneObject, skip)) yield return o;
    }

    [Fact]
    public async Task A_player_who_got_the_owl_from_a_card_finds_its_villager_and_hands_in_there_after_a_restart()
    {
        await using var game = await HeadlessGame.StartAsync();
        var team = GameEntry.World!.Comps.GetOrCreate<TeamEntry>();
        Assert.True(game.Host.StepUntil(() => team.Captain is not null && NpcSystem.Current?.Npcs.Any(n => n.IsHeroNpc) == true));
        var mission = NpcSystem.Current!.Npcs.First(n => n.IsHeroNpc).MissionId;
        // The owl's card, as the roguelike's starter team hands it out.
        GameEntry.Item!.AddItem(20009, 1, global::TamselScript.ItemModule.ItemChangeReason.Drops);
        Assert.True(game.Host.StepUntil(() => UserMgr.Instance.TryGetHeroByConfigId(Owl, out _)));
        game.Host.Step(30);
        game.Restart(HeadlessGame.WorldEntered);
        Assert.True(UserMgr.Instance.TryGetHeroByConfigId(Owl, out _));
        NpcLogic? villager = null;
        Assert.True(game.Host.StepUntil(() => (villager = NpcSystem.Current?.Npcs.FirstOrDefault(n => n.MissionId == mission)) is { Board: not null }));
        Assert.False(villager!.IsHeroNpc);
        Assert.Null(villager.Hero);
        Assert.Equal(1, GameEntry.World!.Comps.GetOrCreate<TeamEntry>().Members.Count(m => m.ConfigId == Owl));
        Assert.True(GameEntry.Mission!.MissionCommit(mission, MissionType.MissionNPC, [(5, 2)], null));
        Assert.True(game.Host.StepUntil(() => GameEntry.Mission.IsFinished(mission)), $"mission {mission} never finished");
    }
}
