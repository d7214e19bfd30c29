using System.Numerics;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Role;
using TamselScript.UI;
using TamselScript.WorldModule;
using TamselScript.WorldModule.Npc;

namespace Game.Tests.TamselScript.UI.Drops;

/// <summary>
/// On the real first map: the villager's deliver button carries the interaction marker that lights while the
/// captain stands on the board and dims when it leaves; a bubble over the captain walks with it.
/// </summary>
public class WorldButtonsTests
{
    private static void Place(TeamEntry team, Vector2 at)
    {
        foreach (var m in team.Members) m.SetPosition(at);
    }

    /// <summary>The team beside the first mission villager, and the deliver button shown over it.</summary>
    private static (TeamEntry Team, NpcLogic Npc, FormDrops Form, BtnDeliverItem Button) VillagersButton(TestHost host)
    {
        var team = GameEntry.World!.Comps.GetOrCreate<TeamEntry>();
        Assert.True(host.StepUntil(() => team.Captain is not null && NpcSystem.Current?.Npcs.Any(n => n.MissionId > 0 && n.Board is not null) == true));
        var npc = NpcSystem.Current!.Npcs.First(n => n.MissionId > 0 && n.Board is not null);
        Place(team, npc.Position + new Vector2(1.2f, 0));
        FormDrops? form = null;
        Assert.True(host.StepUntil(() => (form = GameEntry.UI!.GetForm<FormDrops>(FormDrops.FormName)) is not null && form.FindShown(npc.MissionId, DropUIKind.BtnDeliverItem) is not null));
        return (team, npc, form!, (BtnDeliverItem)((DropItem)form!.FindShown(npc.MissionId, DropUIKind.BtnDeliverItem)!).Widget!);
    }

    /// <summary>The marker of the villager's deliver button, started.</summary>
    private static (TeamEntry Team, NpcLogic Npc, FormDrops Form, BtnEntityClick Marker) StartedMarker(TestHost host)
    {
        var (team, npc, form, button) = VillagersButton(host);
        var marker = button.EntityClick!;
        Assert.True(host.StepUntil(() => marker.Started));
        return (team, npc, form, marker);
    }

    [Fact]
    public async Task The_deliver_button_marker_lights_on_the_board_and_a_bubble_follows_its_creature()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        // Near the villager its deliver button shows, with the marker dim.
        var (team, npc, form, marker) = StartedMarker(host);
        Assert.Equal(npc.MissionId, marker.Id);
        Assert.False(marker.Active);
        Assert.Same(marker.BtnDisactiveImg, marker.ShownSprite);

        // On the board: lit; off it again: dim.
        Place(team, npc.Board!.BoardPosition);
        Assert.True(host.StepUntil(() => marker.Active));
        Assert.True(WorldTool.IsMissionInteractOn(npc.MissionId));
        Assert.Same(marker.BtnActiveImg, marker.ShownSprite);
        Assert.NotNull(marker.BtnActiveImg);
        Place(team, npc.Position + new Vector2(1.2f, 0.6f));
        Assert.True(host.StepUntil(() => !marker.Active));
        Assert.False(WorldTool.IsMissionInteractOn(npc.MissionId));

        // A bubble over the captain keeps to its head as it moves.
        var captain = team.Captain!;
        UIExtension.ShowPopupText(captain.Uid, new Vector3(captain.Position, 0), "...");
        var bubble = form.InUseViews[DropUIKind.PopupText].Single(v => v.EntityId == captain.Uid);
        Place(team, captain.Position + new Vector2(3f, 1f));
        host.Step();
        host.Step();
        var top = captain.Creature.TopPosition;
        Assert.Equal(new Vector2(top.X, top.Y), bubble.WorldPosition);
        Assert.True(Vector2.Distance(captain.Position, bubble.WorldPosition) < 3f);
    }

    [Fact]
    public async Task A_marker_reused_for_other_missions_watches_without_new_subscriptions_and_dims_only_at_its_own_finish()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        var (team, npc, _, marker) = StartedMarker(host);
        var own = npc.MissionId;
        // Shown again and again for other missions and back, as a pooled deliver button is.
        marker.Id = own + 1;
        marker.Id = own;
        var bytes = ThreadBytes.Of(() =>
        {
            for (var i = 0; i < 20; i++)
            {
                marker.Id = own + 1 + i % 3;
                marker.Id = own;
            }
        });
        Place(team, npc.Board!.BoardPosition);
        Assert.True(host.StepUntil(() => marker.Active), "the marker did not light on its board");
        // Another mission's finish, one the marker stood for before, leaves it lit; its own dims it.
        GameEntry.Mission!.NotifyMissionFinished(own + 1);
        Assert.True(marker.Active, "the finish of a mission the marker no longer stands for dimmed it");
        GameEntry.Mission.NotifyMissionFinished(own);
        Assert.False(marker.Active, "its own mission's finish left the marker lit");
        Assert.Equal(0, bytes);
    }

    [Fact]
    public async Task A_deliver_button_fades_while_a_fighter_stands_under_it_and_comes_back_once_the_spot_is_clear()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        var (team, _, _, button) = VillagersButton(host);
        var fade = button.SceneObject.GetComponent<FadeOverFight>()!;
        var group = button.SceneObject.GetComponent<Engine.UI.CanvasGroup>();
        host.Step(6);
        var r = ((Engine.UI.RectTransform)button.Transform).WorldBounds;
        var height = Engine.EngineRuntime.Current.Rendering.Device!.Height;
        // The panel's middle in screen pixels (y down), and a spot far from it.
        var under = new Vector2(r.X + r.Width / 2, height - (r.Y + r.Height / 2));
        var clear = new Vector2(under.X, under.Y > height / 2f ? 10 : height - 10);
        var spot = clear;
        var before = FadeOverFight.FighterPoints;
        FadeOverFight.FighterPoints = list => list.Add(spot);
        try
        {
            host.Step(6);
            Assert.False(fade.Faded);
            Assert.Equal(1f, group!.Alpha);
            spot = under;
            host.Step(6);
            Assert.True(fade.Faded);
            Assert.Equal(FadeOverFight.FadedAlpha, group.Alpha);
            spot = clear;
            host.Step(6);
            Assert.Equal(1f, group.Alpha);
        }
        finally { FadeOverFight.FighterPoints = before; }

        // The game's own fighters: the captain's screen point is among them.
        var points = new List<Vector2>();
        before(points);
        Assert.Contains(points, p => Vector2.Distance(p, global::Engine.Rendering.Camera.Main!.WorldToScreen(new Vector3(team.Captain!.Position, 0) + new Vector3(0, 0.25f, 0))) < 1f);
    }
}
