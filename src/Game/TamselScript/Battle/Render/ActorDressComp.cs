/*
 * Turns dress events and direct calls into changes on an actor's parts, in two separate steps.
 * Dress and Undress look up a row and either swap a sprite or put a pooled object under a hand
 * part, while SwitchTool and HideTools decide which hand parts are active. The steps meet in
 * weaponHands, which Dress records and SwitchTool compares with shownHands, so a weapon dressed
 * into a hidden hand appears after the next switch to ItemType.Equip. Init has to run first,
 * because it finds the parts and hides them.
 */
using Engine.Objects;
using Engine.Rendering;
using TamselFramework;
using TamselScript.Data;
using TamselScript.ItemModule;
using static TamselScript.ItemModule.ItemDefine;

namespace TamselScript.Battle;

/// <summary>
/// Shows what a hero holds and wears: pooled weapon, axe and pick-axe objects in the hand slots, the cap and clothes
/// by sprite swap, and the hair masked under a cap. The weapon and the two work tools take turns in the hands.
/// </summary>
public sealed class ActorDressComp : Behaviour
{
    public const string LeftWeaponPath = "AnimationTransform/Character/ArmLeft/WeaponLA/Weapon";
    public const string AxePath = "AnimationTransform/Character/ArmLeft/WeaponLA/Axe";
    public const string PickAxePath = "AnimationTransform/Character/ArmLeft/WeaponLA/PickAxe";
    public const string RightWeaponPath = "AnimationTransform/Character/ArmRight/WeaponR/Weapon";
    public const string CapPath = "AnimationTransform/Character/Head/Helmet";
    public const string ClothesPath = "AnimationTransform/Character/Torso/Armour";
    public const string HairPath = "AnimationTransform/Character/Head/Hair";
    /// <summary>Dress rows of this render kind swap a sprite; every other kind spawns an object.</summary>
    public const int SpriteRenderKind = 4;
    /// <summary>Seconds after a tool switch before the hero may switch back.</summary>
    public const float SwitchBackDelay = 2f;
    /// <summary>
    /// ShownHands gets this from HideTools. It differs from the hand values SwitchTool shows (1, 2
    /// and 3), so the next switch to the weapon does not stop as already shown.
    /// </summary>
    private const int NoHands = 999;

    public Transform? leftHandWeapon;
    public Transform? axeTransform;
    public Transform? pickAxeTransform;
    public Transform? rightHandWeapon;
    public SpriteRenderer? CapsRenderer;
    public SpriteRenderer? ClothesRenderer;
    public SpriteMask? HairMask;
    public SpriteRenderer? HairRenderer;

    private int ownerUid;
    private int configId;
    private int currentKind = -1;
    private int shownHands;
    /// <summary>
    /// Keyed by the row's DressSlot, not by EquipSlot, so a new object displaces the one whose row
    /// has the same DressSlot.
    /// </summary>
    private Dictionary<int, PoolObj>? dressObjects = new();
    /// <summary>
    /// HandIndex of the dressed weapon: 1 shows the left hand, 2 the right, 3 both, and 0 means no
    /// weapon to switch to.
    /// </summary>
    private int weaponHands;
    private double lastSwitchTime;
    // A sprite that arrives after a newer dress or undress of its renderer is dropped.
    private int capRequest;
    private int clothesRequest;

    /// <summary>Rows, pool, sprites and clock; the game's unless set (tests and dev scenes give their own).</summary>
    public IActorDressSource Source { get; set; } = GameDressSource.Instance;

    public int OwnerUid => ownerUid;
    public int ConfigId => configId;
    /// <summary>What is in the hands: <see cref="ItemType.Equip"/>, <see cref="ItemType.Axe"/>, <see cref="ItemType.PickAxe"/> or -1.</summary>
    public int CurrentKind => currentKind;
    public int WeaponHands => weaponHands;
    public int ShownHands => shownHands;
    public IReadOnlyDictionary<int, PoolObj> DressObjects => dressObjects ?? new Dictionary<int, PoolObj>();

    public void Init(int ownerUid, int configId)
    {
        this.ownerUid = ownerUid;
        this.configId = configId;
        currentKind = -1;
        shownHands = 0;
        dressObjects ??= new Dictionary<int, PoolObj>();
        var t = Transform;
        leftHandWeapon = t.Find(LeftWeaponPath);
        axeTransform = t.Find(AxePath);
        pickAxeTransform = t.Find(PickAxePath);
        rightHandWeapon = t.Find(RightWeaponPath);
        CapsRenderer = t.Find(CapPath)?.SceneObject.GetComponent<SpriteRenderer>();
        ClothesRenderer = t.Find(ClothesPath)?.SceneObject.GetComponent<SpriteRenderer>();
        var hair = t.Find(HairPath)?.SceneObject;
        HairMask = hair?.GetComponent<SpriteMask>();
        HairRenderer = hair?.GetComponent<SpriteRenderer>();
        var missing = new List<string>();
        if (leftHandWeapon is null) missing.Add(LeftWeaponPath);
        if (axeTransform is null) missing.Add(AxePath);
        if (pickAxeTransform is null) missing.Add(PickAxePath);
        if (rightHandWeapon is null) missing.Add(RightWeaponPath);
        if (CapsRenderer is null) missing.Add(CapPath);
        if (ClothesRenderer is null) missing.Add(ClothesPath);
        if (HairRenderer is null || HairMask is null) missing.Add(HairPath);
        if (missing.Count > 0) GameEntry.LogError(LogCategory.Framework, "{0} (role {1}) has no dress parts: {2}", Name, configId, string.Join(", ", missing));
        // Parts start hidden whatever the template had active; Dress turns a sprite part on again,
        // SwitchTool a hand part. Show skips a missing part, so a role without some of them still
        // gets through after the log.
        Show(leftHandWeapon, false);
        Show(rightHandWeapon, false);
        Show(axeTransform, false);
        Show(pickAxeTransform, false);
        Show(CapsRenderer?.Transform, false);
        Show(ClothesRenderer?.Transform, false);
        MaskHair(false);
    }

    /// <summary>
    /// The slot matters for DressToEquip and UnDressWear alone; the tool events pass
    /// EquipSlot.None. An unknown event name does nothing.
    /// </summary>
    public void HandleDressEvent(string eventName, int slot, int dressId)
    {
        switch (eventName)
        {
            case CreatureHandleEvent.DressToEquip: Dress(ItemType.Equip, (EquipSlot)slot, dressId); break;
            case CreatureHandleEvent.DressToMining: Dress(ItemType.PickAxe, EquipSlot.None, dressId); break;
            case CreatureHandleEvent.DressToCollect: Dress(ItemType.Axe, EquipSlot.None, dressId); break;
            case CreatureHandleEvent.UnDressWear: Undress(ItemType.Equip, (EquipSlot)slot, dressId); break;
            case CreatureHandleEvent.NoneOfWear: HideTools(); break;
            case CreatureHandleEvent.DressSwiftEquip: SwitchTool(ItemType.Equip); break;
            case CreatureHandleEvent.DressSwiftMining: SwitchTool(ItemType.PickAxe); break;
            case CreatureHandleEvent.DressSwiftCollect: SwitchTool(ItemType.Axe); break;
        }
    }

    /// <summary>False while the weapon is in the hands; otherwise true once <see cref="SwitchBackDelay"/> has passed since the last switch.</summary>
    public bool CanSwitchBack() => currentKind != (int)ItemType.Equip && Source.Now - lastSwitchTime >= SwitchBackDelay - 1e-6;

    /// <summary>
    /// The row's DressSlot picks sprite or object, and kind then picks the parent of an object. An
    /// id below 1 or without a row leaves everything as it was. A hand part is not made visible
    /// here; that is left to SwitchTool.
    /// </summary>
    public void Dress(ItemType kind, EquipSlot slot, int dressId)
    {
        if (dressId < 1) return;
        var row = Source.GetDressRow(dressId);
        if (row is null) return;
        if (row.DressSlot == SpriteRenderKind)
        {
            var target = SpriteTarget(slot);
            if (target is null)
            {
                GameEntry.LogError(LogCategory.Framework, "dress {0} swaps a sprite but slot {1} has no sprite part", dressId, slot);
                return;
            }
            if (!target.SceneObject.ActiveSelf) target.SceneObject.SetActive(true);
            // Each renderer has its own counter, so a cap load does not cancel a clothes load. If
            // cap A takes request 1 and cap B request 2, A's late sprite finds 1 against 2 and is
            // dropped.
            var request = slot == EquipSlot.Cap ? ++capRequest : ++clothesRequest;
            Source.LoadSprite(row.SpriteAtlas, row.SpriteName, sprite =>
            {
                if (!EngineObject.IsAlive(target) || request != (slot == EquipSlot.Cap ? capRequest : clothesRequest)) return;
                if (sprite is null) GameEntry.LogError(LogCategory.Resource, "dress {0}: no sprite {1} in atlas {2}", dressId, row.SpriteName, row.SpriteAtlas);
                // A failed load still assigns, which clears the former sprite rather than leaving
                // the old dress on show.
                target.Sprite = sprite;
            });
        }
        else
        {
            if (kind == ItemType.Equip && slot is EquipSlot.Cap or EquipSlot.Clothes)
            {
                GameEntry.LogError(LogCategory.Framework, "dress {0} spawns an object but slot {1} takes sprites only", dressId, slot);
                return;
            }
            var parent = kind switch
            {
                ItemType.Equip => row.HandIndex == 1 ? leftHandWeapon : rightHandWeapon,
                ItemType.PickAxe => pickAxeTransform,
                ItemType.Axe => axeTransform,
                _ => null,
            };
            if (parent is null) return;
            // The new object is spawned before the old one goes back. The old one is despawned
            // even when the spawn gave nothing, and then the slot stays out of the table.
            var obj = Source.Spawn(row.TemplateId, parent);
            if (kind == ItemType.Equip) weaponHands = row.HandIndex;
            if (dressObjects!.Remove(row.DressSlot, out var old)) Source.Despawn(old);
            if (obj is not null) dressObjects[row.DressSlot] = obj;
        }
        // The returns above skip this, so a refused cap leaves the hair as it was. For an accepted
        // cap it does not wait for the sprite.
        if (slot == EquipSlot.Cap) MaskHair(row.MaskHair);
    }

    public void Undress(ItemType kind, EquipSlot slot, int dressId)
    {
        if (dressId < 1) return;
        var row = Source.GetDressRow(dressId);
        if (row is null) return;
        if (row.DressSlot == SpriteRenderKind)
        {
            if (SpriteTarget(slot) is { } target)
            {
                // Raising the counter makes a load still in flight fail its check, so a late
                // sprite cannot land on the renderer just cleared.
                if (slot == EquipSlot.Cap) capRequest++;
                else clothesRequest++;
                target.SceneObject.SetActive(false);
                target.Sprite = null;
            }
        }
        else
        {
            // With 0 the next SwitchTool to the weapon returns early; the active hand parts and
            // CurrentKind stay as they are.
            weaponHands = 0;
            if (dressObjects!.Remove(row.DressSlot, out var old)) Source.Despawn(old);
        }
        if (slot == EquipSlot.Cap) MaskHair(false);
    }

    public void SwitchTool(ItemType kind)
    {
        // Set before the early returns, so a request that changes nothing still restarts the wait
        // in CanSwitchBack.
        lastSwitchTime = Source.Now;
        if (kind == ItemType.Equip)
        {
            // Going from hand 1 to hand 2 passes (2 against 1) and swaps the parts. The same hand
            // returns, as a new weapon already sits under an active part.
            if (weaponHands < 1 || weaponHands == shownHands) return;
            currentKind = (int)ItemType.Equip;
            shownHands = weaponHands;
            Show(leftHandWeapon, weaponHands is 1 or 3);
            Show(rightHandWeapon, weaponHands is 2 or 3);
            Show(axeTransform, false);
            Show(pickAxeTransform, false);
            return;
        }
        if (kind is not (ItemType.Axe or ItemType.PickAxe) || currentKind == (int)kind) return;
        currentKind = (int)kind;
        shownHands = 0;
        Show(leftHandWeapon, false);
        Show(rightHandWeapon, false);
        Show(axeTransform, kind == ItemType.Axe);
        Show(pickAxeTransform, kind == ItemType.PickAxe);
    }

    public void HideTools()
    {
        currentKind = -1;
        shownHands = NoHands;
        Show(leftHandWeapon, false);
        Show(rightHandWeapon, false);
        Show(axeTransform, false);
        Show(pickAxeTransform, false);
    }

    private SpriteRenderer? SpriteTarget(EquipSlot slot) => slot switch
    {
        EquipSlot.Cap => CapsRenderer,
        EquipSlot.Clothes => ClothesRenderer,
        _ => null,
    };

    /// <summary>
    /// Mask and renderer change together: with the mask on, the hair is drawn where the mask covers
    /// it; with None it ignores masks.
    /// </summary>
    private void MaskHair(bool masked)
    {
        if (HairMask is not null) HairMask.Enabled = masked;
        if (HairRenderer is not null) HairRenderer.MaskInteraction = masked ? SpriteMaskInteraction.VisibleInsideMask : SpriteMaskInteraction.None;
    }

    private static void Show(Transform? t, bool on) => t?.SceneObject.SetActive(on);

    protected override void OnDestroy()
    {
        leftHandWeapon = axeTransform = pickAxeTransform = rightHandWeapon = null;
        CapsRenderer = ClothesRenderer = HairRenderer = null;
        HairMask = null;
        dressObjects?.Clear();
        // From here DressObjects gives a new empty table until Init makes another.
        dressObjects = null;
    }
}
