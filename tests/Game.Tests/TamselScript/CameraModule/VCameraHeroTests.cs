/*
 * Checks when VCameraHero moves the captain and its child part onto the portrait layer and when it
 * gives them their own layer back. The captain and the worn equipment reach the component through
 * delegates, and each host step runs one frame of its wait. Enabling must come after those
 * delegates are set.
 */
using Engine.Objects;
using Game.Tests.Support;
using global::TamselFramework;
using global::TamselScript.CameraModule;
using global::TamselScript.Equip;
using global::TamselScript.ItemModule;

namespace Game.Tests.TamselScript.CameraModule;

public sealed class VCameraHeroTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_captain_sits_on_the_portrait_layer_while_enabled_and_equipment_changes_relayer_it_three_frames_after_the_last()
    {
        var captain = new SceneObject("captain") { Layer = 15 };
        var part = new SceneObject("part") { Layer = 15 };
        part.Transform.SetParent(captain.Transform, false);
        var worn = new ReactiveDictionary<ItemDefine.EquipSlot, RoleEquipData>();
        var obj = new SceneObject("hero camera");
        // Inactive while the component is added, so it does not enable before its two delegates
        // are assigned.
        obj.SetActive(false);
        var portrait = obj.AddComponent<VCameraHero>();
        portrait.CaptainObject = () => captain;
        portrait.Worn = () => worn;
        var layer = SceneObjectUtil.LayerOf(VCameraHero.LayerName);

        obj.SetActive(true);
        Assert.Equal(layer, captain.Layer);
        Assert.Equal(layer, part.Layer);

        worn[ItemDefine.EquipSlot.Weapon] = new RoleEquipData(1, 1);
        _host.Step();
        worn[ItemDefine.EquipSlot.Weapon] = new RoleEquipData(2, 1);   // a second change restarts the wait
        Assert.Equal(15, captain.Layer);
        _host.Step(2);
        // Three steps after the first change but only two after the second: a wait counted from
        // the first would have relayered by now.
        Assert.Equal(15, captain.Layer);
        _host.Step(2);
        Assert.Equal(layer, captain.Layer);

        worn.Remove(ItemDefine.EquipSlot.Weapon);
        _host.Step();
        obj.SetActive(false);                                       // disabled while it waits: back on its own layer
        _host.Step(5);
        Assert.Equal(15, captain.Layer);
        Assert.Equal(15, part.Layer);
    }
}
