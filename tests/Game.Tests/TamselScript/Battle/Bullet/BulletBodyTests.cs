using System.Numerics;
using Game.Tests.TamselScript.Battle.Support;
using TamselScript.Battle;

namespace Game.Tests.TamselScript.Battle.Bullet;

/// <summary>The hit area of a bullet's body: a ball, a slab across its flight, a beam along it.</summary>
public class BulletBodyTests
{
    // From 1 m out with a radius of 1.5 m: slimes straight ahead at 1.5 m and 4.5 m, and one 2.6 m beside the flight.
    [Theory]
    [InlineData(BulletBody.Round, "ahead")]
    [InlineData(BulletBody.Slab, "ahead,beside")]
    [InlineData(BulletBody.Beam, "ahead,far")]
    public void A_bullet_hits_what_its_body_covers(BulletBody body, string expected)
    {
        using var f = new BattleFixture();
        var w = f.World;
        var knight = f.Spawn(CreateType.Team, BattleFixture.Knight, 0f);
        var named = new Dictionary<int, string>
        {
            [f.Spawn(CreateType.Monster, BattleFixture.Slime, 1.5f).Uid] = "ahead",
            [f.Spawn(CreateType.Monster, BattleFixture.Slime, 4.5f).Uid] = "far",
            [f.Spawn(CreateType.Monster, BattleFixture.Slime, 1f, 2.6f).Uid] = "beside",
        };
        w.Step();
        var collider = new BulletColliderComponent();
        collider.Setup(knight, friendly: false, maxHits: 0, stopAtFirstHit: false, hitEachTargetOnce: false, onceResetSeconds: 0f, body: body);
        var uids = new int[16];
        var n = collider.Collect(w.Physics, w, knight, new Vector2(1f, 0f), Vector2.UnitX, 1.5f, uids);

        var hit = uids.Take(n).Select(u => named[u]).Order().ToList();
        Assert.Equal(expected.Split(',').Order().ToList(), hit);
    }
}
