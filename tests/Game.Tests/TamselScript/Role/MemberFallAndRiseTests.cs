using System.Numerics;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Battle;
using TamselScript.Data;
using TamselScript.Role;
using TamselScript.UI;
using Events = global::Main.CommonEventDefine;

namespace Game.Tests.TamselScript.Role;

/// <summary>
/// A member falls and gets up again many times in a long fight: each fall shows a bar over it that drains until it is
/// up. Once the overlay has its bars, a fall and a rise make nothing there, and the news of them goes out in the bus's
/// kept boxes.
/// </summary>
public class MemberFallAndRiseTests
{
    [Fact]
    public async Task Falls_take_the_bars_made_with_the_overlay_and_it_makes_nothing_for_a_fall_and_a_rise()
    {
        var (game, team, dog) = await StartWithDog();
        await using var _ = game;
        var host = game.Host;
        var drops = GameEntry.UI!.GetForm<FormDrops>(FormDrops.FormName)!;
        var bus = GameEntry.Event!.CommonEvent;
        var news = new List<(string Key, object? Box)>(16);
        global::Main.OnActionHandler onFall = o => news.Add((Events.HeroDie, o)), onRise = o => news.Add((Events.HeroReborn, o));
        bus.AddListener(Events.HeroDie, onFall);
        bus.AddListener(Events.HeroReborn, onRise);
        try
        {
            IDropItem? BarOver(int uid) =>
                drops.InUseViews.TryGetValue(DropUIKind.ResurrectionBar, out var bars) ? bars.FirstOrDefault(b => b.EntityId == uid) : null;

            // The overlay's first fall ever takes a bar made with the form (the bus's box for a point is made at
            // its first use, by any key).
            bus.DispatchValue("no one listens", Vector3.Zero);
            var top = new Vector3(dog.Position, dog.Uid);
            Assert.Equal(0, Bytes(() => bus.DispatchValue(Events.HeroDie, top)));
            var first = Assert.IsType<DropItem>(BarOver(dog.Uid));
            var bars = new HashSet<DropItem> { first };
            bus.DispatchValue(Events.HeroReborn, dog.Uid);
            host.Step(2);
            Assert.False(first.Object.ActiveSelf);

            // The dog's own falls: it lies, its bar drains over it, it gets up and the bar goes.
            for (var round = 0; round < 5; round++)
            {
                DropItem? bar = null;
                FallAndRise(host, dog, () =>
                {
                    bar = Assert.IsType<DropItem>(BarOver(dog.Uid));
                    Assert.True(bar.Object.ActiveSelf);
                });
                bars.Add(bar!);
                Assert.Null(BarOver(dog.Uid));
                Assert.False(EngineObjectGone(bar!), "the bar is kept for the next fall");
                Assert.False(bar!.Object.ActiveSelf);
            }
            // The bars taken are those made with the form, each shown again and again.
            Assert.Equal(FormDrops.BarsReady, bars.Count);
            // A fall's and a rise's news each come in the box the bus keeps for them.
            var falls = news.Where(n => n.Key == Events.HeroDie).Select(n => n.Box).ToList();
            var rises = news.Where(n => n.Key == Events.HeroReborn).Select(n => n.Box).ToList();
            Assert.Equal(6, falls.Count);
            Assert.Equal(6, rises.Count);
            Assert.All(falls, b => Assert.Same(falls[0], b));
            Assert.All(rises, b => Assert.Same(rises[0], b));

            // A warm fall and rise on the overlay, as the team sends them: the kept bar, and nothing made.
            top = new Vector3(dog.Position, dog.Uid);
            Assert.Equal(0, Bytes(() =>
            {
                bus.DispatchValue(Events.HeroDie, top);
                bus.DispatchValue(Events.HeroReborn, dog.Uid);
            }));
        }
        finally
        {
            bus.RemoveListener(Events.HeroDie, onFall);
            bus.RemoveListener(Events.HeroReborn, onRise);
        }
    }

    [Fact]
    public async Task A_fall_long_after_the_last_once_idle_assets_have_gone_makes_nothing()
    {
        var (game, team, dog) = await StartWithDog();
        await using var _ = game;
        var host = game.Host;
        Assert.True(DataTableManager.Instance!.Proto_RoleConfig!.Get(dog.Creature.ConfigId)!.DieAudioId > 0, "the dog has a fall sound");
        FallAndRise(host, dog, null);
        // Long after: the asset pool lets every idle asset go, as its timed release does in a long play.
        var pools = GameEntry.Resource!.Pool;
        var clock = pools.Now;
        pools.Now = () => clock() + 100_000f;
        try { pools.ReleaseResourcePools(); }
        finally { pools.Now = clock; }

        Assert.Equal(0, Bytes(() => Fell(dog)));
        // Let go with the member: a dog whose lease ends leaves no sound held.
        var held = dog.FallSound!;
        Assert.True(held.ReferenceCount > 0);
        Assert.True(host.StepUntil(() => dog.IsAlive && dog.Creature.IsAlive, 1_200), "awaited the dog up again");
        var before = held.ReferenceCount;
        Assert.True(team.RemoveRentedHero(dog.ConfigId));
        Assert.True(host.StepUntil(() => dog.IsRecycled, 120), "awaited the dog's release");
        Assert.Equal(before - 1, held.ReferenceCount);
    }

    // The team on the first map with the pet dog rented, its start done.
    private static async Task<(HeadlessGame Game, TeamEntry Team, HeroEntity Dog)> StartWithDog()
    {
        var game = await HeadlessGame.StartAsync();
        var team = GameEntry.World!.Comps.GetOrCreate<TeamEntry>();
        HeroEntity? dog = null;
        Assert.True(game.Host.StepUntil(() => team.Captain is not null), "awaited the team on the map");
        LeaseMgr.Current!.StartLeaseByConfig(1003);
        Assert.True(game.Host.StepUntil(() => (dog = team.TryGetMemberByConfigId(TeamEntry.DogRoleId)) is { Start.IsDone: true }), "awaited the dog");
        return (game, team, dog!);
    }

    private static void Fell(HeroEntity member)
    {
        member.Creature.OnHurt(member.Creature.CurHp + 10, 0, 0, HurtFlag.None, 0);
        Assert.True(member.Creature.OnDamage(0));
    }

    // Falls, lies until its death is told and gets up after its revive time, as in a fight.
    private static void FallAndRise(TestHost host, HeroEntity member, Action? fallen)
    {
        Fell(member);
        fallen?.Invoke();
        Assert.True(host.StepUntil(() => !member.IsAlive, 1_200), "awaited the member's death");
        Assert.True(host.StepUntil(() => member.IsAlive && member.Creature.IsAlive, 1_200), "awaited the member up again");
        host.Step(2);
    }

    private static bool EngineObjectGone(DropItem view) => !Engine.Objects.EngineObject.IsAlive(view.Object);

    private static long Bytes(Action act) => ThreadBytes.Of(act);
}
