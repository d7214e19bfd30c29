/*
 * Checks how ActorDressComp puts weapons, work tools, caps and clothes on a hero and switches
 * between them. Each test builds a Fixture, which makes the body parts, fills the dress rows, adds
 * the component to the hero, gives it its source and only then calls Init. FakeSource stands
 * between the component and the game: it answers row lookups, makes and destroys objects at once,
 * and holds a clock that moves only when a test moves it. Tests then dress, undress or switch, and
 * read the result from part visibility, renderers, DressObjects and the list of despawned names.
 */
using Engine.Objects;
using Engine.Rendering;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Battle;
using TamselScript.Data;
using static TamselScript.ItemModule.ItemDefine;

namespace Game.Tests.TamselScript.Battle;

public class ActorDressTests
{
    /// <summary>Dress rows, a pool that makes and records objects, sprites by name and a stepped clock.</summary>
    private sealed class FakeSource : IActorDressSource
    {
        public readonly Dictionary<int, Sys_ItemDressEntity> Rows = new();
        public readonly List<string> Despawned = new();
        public readonly HashSet<string> Sprites = new();
        /// <summary>
        /// Must be set before a listed sprite is loaded, since LoadSprite builds each sprite on it;
        /// the fixture does so before it creates the component.
        /// </summary>
        public ITexture? Texture;
        public double Now { get; set; } = 10;

        public Sys_ItemDressEntity? GetDressRow(int dressId) => Rows.GetValueOrDefault(dressId);

        /// <summary>
        /// The object is named from its template id, as "dress301" for 301, and these names are
        /// what tests compare in Despawned and DressObjects.
        /// </summary>
        public PoolObj? Spawn(int templateId, Transform parent)
        {
            var o = new SceneObject("dress" + templateId);
            o.Transform.SetParent(parent);
            return o.AddComponent<PoolObj>();
        }

        /// <summary>
        /// The name is recorded before the object is destroyed, so a test can still check which
        /// object went and in what order.
        /// </summary>
        public void Despawn(PoolObj? obj)
        {
            if (obj is null) return;
            Despawned.Add(obj.SceneObject.Name);
            SceneObject.DestroyImmediate(obj.SceneObject);
        }

        /// <summary>
        /// Calls back before returning, so tests can check renderers on the next line. A name that
        /// is not in Sprites gives null, which is how a failed load is played out.
        /// </summary>
        public void LoadSprite(string atlasName, string spriteName, Action<Sprite?> onLoaded) =>
            onLoaded(Sprites.Contains(spriteName) ? new Sprite(Texture!) { Name = spriteName } : null);
    }

    private sealed class Fixture : IDisposable
    {
        public readonly TestHost Host = new();
        public readonly FakeSource Source = new();
        public readonly ActorDressComp Dress;
        public readonly SceneObject Hero = new("Hero");

        /// <summary>
        /// With withParts false the hero has no child objects at all, which lets a test run the
        /// same calls against a body that lacks each part.
        /// </summary>
        public Fixture(bool withParts = true)
        {
            Source.Texture = Host.Host.Graphics.CreateTexture(2, 2, new byte[16]);
            if (withParts)
            {
                foreach (var p in new[] { ActorDressComp.LeftWeaponPath, ActorDressComp.RightWeaponPath, ActorDressComp.AxePath, ActorDressComp.PickAxePath })
                    Make(p);
                // Weapon and tool parts only hold spawned objects, while the cap, clothes and hair
                // parts need a renderer because dressing them changes sprites or masking.
                Make(ActorDressComp.CapPath).AddComponent<SpriteRenderer>();
                Make(ActorDressComp.ClothesPath).AddComponent<SpriteRenderer>();
                var hair = Make(ActorDressComp.HairPath);
                hair.AddComponent<SpriteRenderer>();
                hair.AddComponent<SpriteMask>();
            }
            // Hands work as bits: 1 is left, 2 is right and 3 is both. The kind is also the key
            // under which the spawned object is found in DressObjects, so the axe is looked up at
            // 2 and the pick-axe at 3.
            Row(301, template: 301, hands: 2, kind: 1);    // sword, right hand
            Row(302, template: 302, hands: 3, kind: 1);    // two-handed
            Row(303, template: 303, hands: 1, kind: 1);    // left hand
            Row(201, template: 201, hands: 2, kind: 2);    // axe
            Row(211, template: 211, hands: 2, kind: 3);    // pick-axe
            Row(401, sprite: "cap_iron", mask: true);
            Row(402, sprite: "cap_band", mask: false);
            Row(501, sprite: "clothes_leather");
            Source.Sprites.UnionWith(["cap_iron", "cap_band", "clothes_leather"]);
            Dress = Hero.AddComponent<ActorDressComp>();
            Dress.Source = Source;
            Dress.Init(7, 1001);
        }

        /// <summary>
        /// Walks the path from the hero and makes only the names that are missing, so paths with a
        /// shared beginning share those parents: "a/b" followed by "a/c" gives one "a" with two
        /// children. Returns the last object on the path.
        /// </summary>
        private SceneObject Make(string path)
        {
            var t = Hero.Transform;
            foreach (var name in path.Split('/'))
            {
                var next = t.Find(name);
                if (next is null)
                {
                    var o = new SceneObject(name);
                    o.Transform.SetParent(t);
                    next = o.Transform;
                }
                t = next;
            }
            return t.SceneObject;
        }

        /// <summary>
        /// A row without a kind counts as a sprite row, so caps and clothes need only a sprite
        /// name, while weapons and tools must pass a template and a kind.
        /// </summary>
        private void Row(int id, int template = 0, int hands = 0, int kind = ActorDressComp.SpriteRenderKind, string sprite = "", bool mask = false) =>
            Source.Rows[id] = new Sys_ItemDressEntity { Id = id, TemplateId = template, HandIndex = hands, DressSlot = kind, SpriteName = sprite, SpriteAtlas = "Actor_Hero", MaskHair = mask };

        /// <summary>
        /// Reads the part's own active flag and not that of its parents. The part must exist, so
        /// this is only for a fixture built with parts.
        /// </summary>
        public bool Shown(string path) => Hero.Transform.Find(path)!.SceneObject.ActiveSelf;

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Init_hides_every_tool_and_piece_of_clothing_and_unmasks_the_hair()
    {
        using var f = new Fixture();
        Assert.All(new[] { ActorDressComp.LeftWeaponPath, ActorDressComp.RightWeaponPath, ActorDressComp.AxePath, ActorDressComp.PickAxePath, ActorDressComp.CapPath, ActorDressComp.ClothesPath },
            p => Assert.False(f.Shown(p), p));
        Assert.False(f.Dress.HairMask!.Enabled);
        Assert.Equal(SpriteMaskInteraction.None, f.Dress.HairRenderer!.MaskInteraction);
        Assert.Equal(-1, f.Dress.CurrentKind);
    }

    /// <summary>
    /// Row 302 has hands 3 and must show both parts; 303 has hands 1 and must leave the right one
    /// hidden. Dressing comes first, because the switch event carries no dress id and relies on the
    /// weapon already worn.
    /// </summary>
    [Theory]
    // weapon row, expected left shown, right shown
    [InlineData(301, false, true)]
    [InlineData(302, true, true)]
    [InlineData(303, true, false)]
    public void Switching_to_the_weapon_shows_the_hands_of_the_dressed_weapon(int dress, bool left, bool right)
    {
        using var f = new Fixture();
        f.Dress.HandleDressEvent(CreatureHandleEvent.DressToEquip, (int)EquipSlot.Weapon, dress);
        f.Dress.HandleDressEvent(CreatureHandleEvent.DressSwiftEquip, 0, 0);
        Assert.Equal((int)ItemType.Equip, f.Dress.CurrentKind);
        Assert.Equal(left, f.Shown(ActorDressComp.LeftWeaponPath));
        Assert.Equal(right, f.Shown(ActorDressComp.RightWeaponPath));
        Assert.False(f.Shown(ActorDressComp.AxePath));
    }

    [Fact]
    public void A_second_weapon_switch_waits_for_new_hands_and_works_again_after_hide_tools()
    {
        using var f = new Fixture();
        f.Dress.Dress(ItemType.Equip, EquipSlot.Weapon, 302);
        f.Dress.SwitchTool(ItemType.Equip);
        f.Dress.SwitchTool(ItemType.Axe);
        Assert.True(f.Shown(ActorDressComp.AxePath));
        f.Dress.SwitchTool(ItemType.Equip);   // the axe reset the shown hands, so the weapon comes back
        Assert.True(f.Shown(ActorDressComp.LeftWeaponPath));
        f.Dress.HideTools();
        // 999 matches none of the hand values 1 to 3, so the next weapon switch counts as a change
        // and shows the parts again.
        Assert.Equal(999, f.Dress.ShownHands);
        Assert.False(f.Shown(ActorDressComp.LeftWeaponPath));
        f.Dress.SwitchTool(ItemType.Equip);
        Assert.True(f.Shown(ActorDressComp.LeftWeaponPath) && f.Shown(ActorDressComp.RightWeaponPath));
    }

    [Fact]
    public void A_repeated_weapon_switch_with_the_same_hands_changes_nothing()
    {
        using var f = new Fixture();
        f.Dress.Dress(ItemType.Equip, EquipSlot.Weapon, 301);
        f.Dress.SwitchTool(ItemType.Equip);
        // The axe is shown by hand as a marker. A switch that did its work would hide it, so
        // finding it still shown proves that the second call with the same hands left everything
        // alone.
        f.Hero.Transform.Find(ActorDressComp.AxePath)!.SceneObject.SetActive(true);
        f.Dress.SwitchTool(ItemType.Equip);
        Assert.True(f.Shown(ActorDressComp.AxePath));
    }

    [Fact]
    public void A_new_weapon_of_the_same_kind_replaces_the_old_and_after_undress_nothing_is_despawned()
    {
        using var f = new Fixture();
        f.Dress.Dress(ItemType.Equip, EquipSlot.Weapon, 301);
        f.Dress.Dress(ItemType.Equip, EquipSlot.Weapon, 303);
        Assert.Equal(["dress301"], f.Source.Despawned);
        Assert.Equal("dress303", f.Dress.DressObjects[1].SceneObject.Name);
        Assert.Equal(1, f.Dress.WeaponHands);
        f.Dress.Undress(ItemType.Equip, EquipSlot.Weapon, 303);
        Assert.Equal(0, f.Dress.WeaponHands);
        Assert.Empty(f.Dress.DressObjects);
        f.Dress.Dress(ItemType.Equip, EquipSlot.Weapon, 301);
        // Each old object appears once. Undressing emptied DressObjects, so dressing 301 again
        // found nothing to replace and added no third name.
        Assert.Equal(["dress301", "dress303"], f.Source.Despawned);
        // The work tools go to their own slots and keys.
        f.Dress.HandleDressEvent(CreatureHandleEvent.DressToCollect, 0, 201);
        f.Dress.HandleDressEvent(CreatureHandleEvent.DressToMining, 0, 211);
        Assert.Equal(f.Hero.Transform.Find(ActorDressComp.AxePath), f.Dress.DressObjects[2].Transform.Parent);
        Assert.Equal(f.Hero.Transform.Find(ActorDressComp.PickAxePath), f.Dress.DressObjects[3].Transform.Parent);
    }

    /// <summary>
    /// The clock starts at 10, so the tool switch happens at 10: at 11.9 the hero may not switch
    /// back, and at 12.0 he may, which makes the two-second limit inclusive.
    /// </summary>
    [Theory]
    [InlineData(1.9, false)]
    [InlineData(2.0, true)]
    public void The_hero_may_switch_back_two_seconds_after_a_tool_switch(double later, bool can)
    {
        using var f = new Fixture();
        f.Dress.Dress(ItemType.Axe, EquipSlot.None, 201);
        f.Dress.SwitchTool(ItemType.Axe);
        f.Source.Now += later;
        Assert.Equal(can, f.Dress.CanSwitchBack());
        // With the weapon back in hand the answer stays false even after five seconds, so waiting
        // alone does not allow a switch back.
        f.Dress.Dress(ItemType.Equip, EquipSlot.Weapon, 301);
        f.Dress.SwitchTool(ItemType.Equip);
        f.Source.Now += 5;
        Assert.False(f.Dress.CanSwitchBack());
    }

    [Fact]
    public void Caps_and_clothes_swap_sprites_and_a_cap_masks_the_hair_only_when_its_row_says()
    {
        using var f = new Fixture();
        f.Dress.Dress(ItemType.Equip, EquipSlot.Cap, 401);
        f.Dress.Dress(ItemType.Equip, EquipSlot.Clothes, 501);
        Assert.True(f.Shown(ActorDressComp.CapPath));
        Assert.Equal("cap_iron", f.Dress.CapsRenderer!.Sprite?.Name);
        Assert.Equal("clothes_leather", f.Dress.ClothesRenderer!.Sprite?.Name);
        Assert.True(f.Dress.HairMask!.Enabled);
        Assert.Equal(SpriteMaskInteraction.VisibleInsideMask, f.Dress.HairRenderer!.MaskInteraction);
        f.Dress.Dress(ItemType.Equip, EquipSlot.Cap, 402);
        Assert.False(f.Dress.HairMask.Enabled);
        // Puts the masking cap on again so that the hair mask is enabled before the undress;
        // otherwise the last check would pass without the undress doing anything.
        f.Dress.Dress(ItemType.Equip, EquipSlot.Cap, 401);
        f.Dress.HandleDressEvent(CreatureHandleEvent.UnDressWear, (int)EquipSlot.Cap, 401);
        Assert.False(f.Shown(ActorDressComp.CapPath));
        Assert.Null(f.Dress.CapsRenderer.Sprite);
        Assert.False(f.Dress.HairMask.Enabled);
    }

    [Fact]
    public void A_missing_sprite_row_or_body_part_is_reported_not_a_crash()
    {
        using var f = new Fixture();
        // The row still names the sprite but the load now gives null, so the renderer must end up
        // without one.
        f.Source.Sprites.Remove("cap_iron");
        f.Dress.Dress(ItemType.Equip, EquipSlot.Cap, 401);
        Assert.Null(f.Dress.CapsRenderer!.Sprite);
        f.Dress.Dress(ItemType.Equip, EquipSlot.Weapon, 999);     // no such row
        f.Dress.Dress(ItemType.Equip, EquipSlot.Weapon, 401);     // a sprite row for the weapon slot
        f.Dress.Dress(ItemType.Equip, EquipSlot.Cap, 301);        // an object row for the cap slot
        Assert.Empty(f.Dress.DressObjects);

        // The same kinds of call on a hero without parts: passing means that nothing throws and no
        // object is kept for a part that is not there.
        using var bare = new Fixture(withParts: false);
        bare.Dress.Dress(ItemType.Equip, EquipSlot.Weapon, 301);
        bare.Dress.Dress(ItemType.Equip, EquipSlot.Cap, 401);
        bare.Dress.SwitchTool(ItemType.Equip);
        bare.Dress.HideTools();
        Assert.Empty(bare.Dress.DressObjects);
    }
}
