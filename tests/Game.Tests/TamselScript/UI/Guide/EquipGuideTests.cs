using System.Text.Json.Nodes;
using Game.Tests.TamselFramework.Managers.Guide;
using Game.Tests.TamselScript.ItemModule;
using Main;
using TamselFramework;
using TamselScript.Data;
using TamselScript.Equip;
using TamselScript.Gem;
using TamselScript.ItemModule;
using TamselScript.ServerModule;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.Guide;

/// <summary>The equipment guides on the game's own forms.</summary>
public sealed class EquipGuideTests : IDisposable
{
    private readonly ContentForms _forms = new();
    // The guides point at hub entries, which show only for unlocked features.
    private readonly HubFeatures _features = HubFeatures.All();
    private readonly FakeGuideRecords _records = new();
    private readonly FormHollowOverlay _overlay;
    private readonly GuideManager _guide;

    public EquipGuideTests()
    {
        GemService.ResetInstance();
        // A hub whose requests stay unanswered: nothing pumps its network in these tests.
        EquipNet.Hub = new NetDataManager(HttpNetworkSystem.Create(new HttpNetworkOptions()), () => "http://127.0.0.1:9");
        _overlay = new FormHollowOverlay(() => _forms.UI, static () => { });
        _guide = TestGuides.Create(_records, _overlay);
        GuideScripts.Install(_guide);
        GuideManager.Instance = _guide;
    }

    public void Dispose()
    {
        _features.Dispose();
        GuideManager.Instance = null;
        RoleEquipService.ResetInstance();
        ItemServices.Reset();
        GameEntry.Item = null;
        EquipNet.Reset();
        GemService.ResetInstance();
        _forms.Dispose();
    }

    /// <summary>The name of the first slot of an equipment list row.</summary>
    private const string FirstSlot = "Slot0";

    /// <summary>Puts a weapon of the authored iron sword in the bag, as its record and its bag entry.</summary>
    private static RoleEquipData HoldWeapon(int quality) => HoldWeapons(quality)[0];

    /// <summary>Puts iron swords of the qualities in the bag, in that order, as their records and bag entries.</summary>
    private static List<RoleEquipData> HoldWeapons(params int[] qualities)
    {
        var equips = RoleEquipService.Instance;
        var pieces = new List<RoleEquipData>();
        foreach (var quality in qualities)
        {
            var piece = equips.Bag.CreateFromTemplate(1)!;
            piece.Quality = quality;
            equips.Bag.Add(piece);
            pieces.Add(piece);
        }
        ItemServices.Events = () => new CommonEvent();
        ItemServices.Screens = new FakeScreens();
        var bag = new BagMgr((_, _, _, _, _) => { }, new SteppedScheduler().Schedule);
        var entries = string.Join(",", pieces.Select(p => $$"""{"item_id":{{p.ItemId}},"item_uid":{{p.Uid}},"num":1}"""));
        bag.Recover(new JsonObject { ["bag"] = JsonNode.Parse($"[{entries}]") });
        GameEntry.Item = new ItemFactory(bag);
        return pieces;
    }

    private static void Hold(int uid, int configId)
    {
        var gem = GemService.Instance.Bag.GetOrCreate(uid, configId);
        GemService.Instance.UnequippedGems[uid] = gem;
    }

    [Fact]
    public void The_gem_guide_points_at_the_gem_button_a_free_gem_and_its_add_button_with_the_list_locked_in_between()
    {
        Hold(1, 50011);
        Hold(2, 50021);
        var bar = _forms.UI.OpenFormOfType<FormTopBar>()!;
        _forms.Step(2);
        Assert.True(_guide.TryStartGuide(GuideId.FormGemGuide));
        var seen = GuidePlayer.Play(_forms, _overlay, _guide, new[] { 22041, 22042, 22043 }, maxSteps: 4);
        var list = _forms.UI.GetForm<FormGemList>(nameof(FormGemList))!;
        var first = list.FirstOtherGemRow()!.gems[0].ActiveButton!;
        Assert.Equal(new[] { "line 22041", "hole " + bar.btnGem!.SceneObject.Name, "line 22042", "hole " + first.SceneObject.Name }, seen);
        _forms.Step(20);
        // The add button is under the hole and the list is locked until the last line shows.
        var add = list.Selector!.GuideButton(true)!;
        Assert.Same(add.Transform, _overlay.Form!.Target);
        Assert.True(list.GuideLocked);
        _guide.StopGuide();
        Assert.False(list.GuideLocked);
        Assert.Equal(new[] { GuideId.FormGemGuide }, _records.Recorded);
    }

    /// <summary>
    /// Told to pick a card, the player must hold one: without a standby enchantment the guide ends on the opened list
    /// and is recorded; with one it says to pick it.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_enchantment_entry_shows_only_when_unlocked_and_the_enchant_guide_opens_the_list_and_asks_a_pick_only_of_a_held_card(bool held)
    {
        var locked = _forms.UI.OpenFormOfType<FormTopBar>()!;
        _forms.Step(2);
        Assert.False(locked.btnEnchant!.SceneObject.ActiveSelf);
        _forms.UI.CloseAndDestroyForm(locked);
        _forms.Step(2);

        EnchantService.ResetInstance();
        var row = DataTableManager.Instance!.Equip_Enchantment!.GetList().First();
        if (held) EnchantService.Instance.UnequippedEnchants[row.Id] = new EnchantData(row.Id, row.Id);
        try
        {
            using var enchant = HubFeatures.Unlock(FeatureSwitch.EnableEnchant);
            var bar = _forms.UI.OpenFormOfType<FormTopBar>()!;
            _forms.Step(2);
            Assert.True(bar.btnEnchant!.SceneObject.ActiveSelf);
            Assert.True(_guide.TryStartGuide(GuideId.FormEquipEnchantGuide));
            var seen = GuidePlayer.Play(_forms, _overlay, _guide, new[] { 22021, 22022 }, maxSteps: 3);
            var opened = new[] { "line 22021", "hole " + bar.btnEnchant.SceneObject.Name };
            Assert.Equal(held ? [.. opened, "line 22022"] : opened, seen);
            Assert.True(_forms.UI.GetForm<FormEnchantmentList>(nameof(FormEnchantmentList))?.IsActive());
            if (!held)
            {
                Assert.False(_guide.IsGuideRunning);
                Assert.Equal(new[] { GuideId.FormEquipEnchantGuide }, _records.Recorded);
            }
            _guide.StopGuide();
            // Back in its row once the guide let go of it.
            Assert.Empty(bar.LiftedButtons);
        }
        finally
        {
            EnchantService.ResetInstance();
        }
    }

    [Fact]
    public void The_equipment_guide_waits_for_the_camp_to_close_flies_the_button_in_then_points_at_it_and_stops_without_a_piece()
    {
        var bar = _forms.UI.OpenFormOfType<FormTopBar>()!;
        var camp = _forms.UI.OpenFormOfType<FormTrainingCamp>()!;
        _forms.Step(2);
        Assert.True(_guide.TryStartGuide(GuideId.FormEquipGuide));
        _forms.Step(30);
        // No fly-in over the camp.
        Assert.False(_forms.UI.GetForm<FormUnlockFeature>(nameof(FormUnlockFeature))?.IsOpen.Value ?? false);
        camp.Close();
        _forms.Step(2);
        Assert.True(_forms.UI.GetForm<FormUnlockFeature>(nameof(FormUnlockFeature))!.IsOpen.Value);
        var seen = GuidePlayer.Play(_forms, _overlay, _guide, new[] { 22006, 22007 });
        // The equipment screen holds no piece: no line sends the player to tap one; the guide ends and is recorded.
        Assert.Equal(new[] { "line 22006", "hole " + bar.btnRoleInfo!.SceneObject.Name }, seen);
        Assert.False(_guide.IsGuideRunning);
        Assert.Equal(new[] { GuideId.FormEquipGuide }, _records.Recorded);
    }

    [Fact]
    public void The_equipment_guide_with_a_piece_in_the_bag_says_to_tap_it_and_points_at_it()
    {
        HoldWeapon(quality: 1);
        var bar = _forms.UI.OpenFormOfType<FormTopBar>()!;
        _forms.Step(2);
        Assert.True(_guide.TryStartGuide(GuideId.FormEquipGuide));
        var seen = GuidePlayer.Play(_forms, _overlay, _guide, new[] { 22006, 22007 }, maxSteps: 8);
        // The one piece fills the list's first slot.
        Assert.Equal(new[] { "line 22006", "hole " + bar.btnRoleInfo!.SceneObject.Name, "line 22007", "hole " + FirstSlot }, seen.Take(4));
    }

    [Fact]
    public void The_split_guide_that_follows_the_equipment_guide_closes_its_screen_so_the_lit_button_takes_the_press()
    {
        HoldWeapons(1, 3);
        var bar = _forms.UI.OpenFormOfType<FormTopBar>()!;
        // The equipment guide ends with its screen open; the split guide starts at once.
        var screen = _forms.UI.OpenFormOfType<FormRoleInfo>()!;
        _forms.Step(2);
        Assert.True(_guide.TryStartGuide(GuideId.FormEquipSplit));
        var seen = GuidePlayer.Play(_forms, _overlay, _guide, new[] { 22041, 22042 }, maxSteps: 8);
        // One press on the lit button opens the screen again, where the weak weapon is pointed at next.
        Assert.Equal(new[] { "line 22041", "line 22042", "hole " + bar.btnRoleInfo!.SceneObject.Name }, seen.Take(3));
        Assert.StartsWith("hole Slot", seen.ElementAtOrDefault(3));
    }

    /// <summary>Without a weak weapon to split and a strong one to strengthen, no line sends the player to break a piece.</summary>
    [Theory]
    [InlineData(new int[0])]
    [InlineData(new[] { 3 })]
    [InlineData(new[] { 1 })]
    [InlineData(new[] { 1, 2 })]
    public void The_split_guide_without_a_weak_and_a_strong_weapon_in_the_bag_says_nothing_and_ends(int[] qualities)
    {
        HoldWeapons(qualities);
        _forms.UI.OpenFormOfType<FormTopBar>();
        _forms.Step(2);
        Assert.True(_guide.TryStartGuide(GuideId.FormEquipSplit));
        var seen = GuidePlayer.Play(_forms, _overlay, _guide, new[] { 22041, 22042 });
        Assert.Empty(seen);
        Assert.False(_guide.IsGuideRunning);
        Assert.Equal(new[] { GuideId.FormEquipSplit }, _records.Recorded);
    }
}
