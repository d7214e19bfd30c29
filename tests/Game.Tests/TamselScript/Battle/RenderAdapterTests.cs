/*
 * Checks the battle's render adapters: a camera and a teleport must answer identity queries but
 * play no animation and refuse render ports, and a teleport must hand its pooled object to its
 * despawner only once. A further test covers the door flag of a dungeon collider. xUnit builds a
 * new instance of the class for each test, so the host field is created before every test and
 * disposed after it.
 */
using System.Numerics;
using Engine.Objects;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Battle;

namespace Game.Tests.TamselScript.Battle;

public class RenderAdapterTests : IDisposable
{
    private readonly TestHost _host = new();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_adapters_answer_their_uid_config_and_render_and_play_nothing()
    {
        var render = new SceneObject("Cam").AddComponent<ActorRender>();
        var point = new SceneObject("Teleport");
        var pointRender = point.AddComponent<ActorRender>();
        var camera = new ActorCamera(3, render);
        // The teleport is given only the pooled object, so its render has to come from the same
        // scene object, where pointRender was added.
        var teleport = new ActorTeleport(4, point.AddComponent<PoolObj>());
        foreach (var (actor, uid, config, body) in new (ICreateWillRender, int, int, ActorRender)[] { (camera, 3, 10086, render), (teleport, 4, 0, pointRender) })
        {
            Assert.Equal(uid, actor.GetUid());
            Assert.Equal(config, actor.GetConfigId());
            Assert.Same(body, actor.GetRender());
            Assert.Equal((ActionState)0, actor.GetCurState());
            var calls = 0;
            Assert.Equal(0f, actor.OnPlayAnim("idle", true, () => calls++, _ => calls++, AnimSpeedMode.None));
            Assert.Equal(0, calls);
            Assert.False(actor.HandleRenderInPort(RenderPort.SetPosition, Vector2.One));
        }
        Assert.Null(camera.GetLinkedObj());
    }

    [Fact]
    public void A_teleport_despawns_its_object_once()
    {
        var obj = new SceneObject("Teleport").AddComponent<PoolObj>();
        var despawned = new List<PoolObj>();
        var teleport = new ActorTeleport(4, obj) { Despawner = despawned.Add };
        teleport.OnDeSpawn();
        teleport.OnDeSpawn();
        Assert.Equal([obj], despawned);
        // The first despawn drops the object, so the second call has nothing left to hand over,
        // and the render is gone with it.
        Assert.Null(teleport.GetLinkedObj());
        Assert.Null(teleport.GetRender());
    }

    [Fact]
    public void Clearing_a_door_unblocks_it()
    {
        var c = new SceneObject("Blocker").AddComponent<DungeonColliderComponent>();
        c.IsBlockWithDoor = true;
        c.ClearDoor(12);
        Assert.False(c.IsBlockWithDoor);
    }
}
