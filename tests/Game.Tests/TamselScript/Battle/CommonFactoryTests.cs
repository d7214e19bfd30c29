/*
 * Checks how CommonFactory places battle objects: which layer and tag a kind gets, and how a
 * created creature is parented and layered. The first test reads the Placement table alone, while
 * the second creates creatures in a battle world and looks at their scene objects.
 */
using System.Numerics;
using Engine.Objects;
using Game.Tests.TamselScript.Battle.Support;
using TamselFramework;
using TamselScript.Battle;
using Xunit;

namespace Game.Tests.TamselScript.Battle;

public class CommonFactoryTests
{
    [Theory]
    [InlineData(CreateType.Team, "Team", "Actor")]
    [InlineData(CreateType.Monster, "Creature", "Actor")]
    [InlineData(CreateType.Summon, "Creature", "Actor")]
    [InlineData(CreateType.Collect, "Collects", "Actor")]
    [InlineData(CreateType.Building, "Actors", null)]
    [InlineData(CreateType.MovieActor, "Actors", null)]
    [InlineData(CreateType.Bullet, "Bullets", null)]
    [InlineData(CreateType.TreasureBox, null, null)]
    [InlineData(CreateType.TeleportPoint, null, null)]
    [InlineData(CreateType.SceneDialogue, null, null)]
    public void Each_kind_has_its_layer_and_tag(CreateType kind, string? layer, string? tag)
    {
        Assert.Equal((layer, tag), CommonFactory.Placement(kind));
        // A kind without a layer has no name to look up; a named one must resolve to a number
        // above 5.
        if (layer is not null) Assert.True(SceneObjectUtil.LayerOf(layer) > 5, layer);
    }

    [Fact]
    public void A_creature_lands_under_its_parent_with_its_kind_layer_on_every_child_and_a_missing_row_makes_nothing()
    {
        using var f = new BattleFixture();
        var parent = new SceneObject("Entities");
        var knight = CommonFactory.CreateCreature(f.World, BattleFixture.Knight, 0, CreateType.Team, new Vector2(1, 2), parent.Transform, 1)!;
        // The child is hung on after the creature was placed, so it has its layer only if Place is
        // run again and goes down to the children.
        var child = new SceneObject("Figure");
        child.Transform.SetParent(knight.Object!.Transform, false);
        // The null parent must leave the knight where it hangs, which the next assertion checks.
        CommonFactory.Place(knight.Object, CreateType.Team, null);
        Assert.Same(parent.Transform, knight.Object.Transform.Parent);
        Assert.Equal(("Actor", SceneObjectUtil.LayerOf("Team"), SceneObjectUtil.LayerOf("Team")), (knight.Object.Tag, knight.Object.Layer, child.Layer));
        var slime = CommonFactory.CreateCreature(f.World, BattleFixture.Slime, 0, CreateType.Monster, Vector2.Zero, parent.Transform, 1)!;
        Assert.Equal(BattleWorld.MonsterLayer, slime.Object!.Layer);
        // The battle's layer constants and the named scene layers have to agree, or code using one
        // would miss objects placed by the other.
        Assert.Equal(BattleWorld.TeamLayer, SceneObjectUtil.LayerOf("Team"));
        // Config 42 has no row, so the result is null and not a half-built creature.
        Assert.Null(CommonFactory.CreateCreature(f.World, 42, 0, CreateType.Monster, Vector2.Zero, parent.Transform, 1));
    }
}
