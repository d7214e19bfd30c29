/*
 * Checks equipment records and the factory that keeps them, mostly without the service. Records
 * are built from JSON by a helper or created from templates, then compared by their values, their
 * written JSON or the uid they were given. Most uid tests use a factory of their own, while the
 * test of a broken template puts its record into the shared service's bag. Frames are stepped by
 * hand where the delay before a uid is reused matters.
 */
using System.Text.Json.Nodes;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Data;
using TamselScript.Equip;
using TamselScript.ItemModule;
using static Game.Tests.TamselScript.Equip.EquipContent;

namespace Game.Tests.TamselScript.Equip;

/// <summary>Equipment records, their JSON and numbers, and the uids of the equipment bag.</summary>
public sealed class RoleEquipDataTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly LogCapture _log = new();
    /// <summary>
    /// A separate factory, so uids do not depend on the service's bag. The base offset has to be
    /// set, as it is what makes the first uid 1001.
    /// </summary>
    private readonly RoleEquipFactory _bag = new() { Uids = { BaseOffset = RoleEquipService.UidBaseOffset } };

    public RoleEquipDataTests() => LoadClient();

    /// <summary>
    /// With two dollar signs, single braces are plain JSON and double ones insert a value. The
    /// extra text has to bring its own leading comma. Star 3 and quality 2 are what later checks
    /// count on.
    /// </summary>
    private static JsonObject Record(int eid, int template, string extra = "") =>
        JsonNode.Parse($$"""{"eid":{{eid}},"templateId":{{template}},"level":1,"wearLevel":1,"star":3,"quality":2{{extra}}}""")!.AsObject();

    /// <summary>
    /// The first row contradicts itself, worn but not shown, and the worn flag wins.
    /// </summary>
    [Theory]
    [InlineData(""","isWear":true,"haveBeenShow":false""", true)]
    [InlineData(""","isWear":false,"haveBeenShow":true""", true)]
    [InlineData(""","isWear":false""", false)]
    public void A_worn_record_always_counts_as_seen_and_a_missing_seen_flag_reads_as_unseen(string members, bool seen) =>
        Assert.Equal(seen, RoleEquipData.FromJson(Record(1001, SwordTemplate, members)).HaveBeenShow.Value);

    [Fact]
    public void A_tool_is_written_with_its_items_star_which_reads_back_as_its_own()
    {
        var axe = RoleEquipData.FromJson(Record(1001, Axe2Template));
        // The record stores star 3, but the axe's item says 2 and Star follows the item.
        Assert.Equal((3, 2), (axe.OwnStar, axe.Star));
        var json = axe.ToJson();
        Assert.Equal(2, json["star"]!.GetValue<int>());
        // The 3 is gone after one round trip, because the item's star was written in its place.
        Assert.Equal(2, RoleEquipData.FromJson(json).OwnStar);
        // The names are compared in the order they were written, so moving a member in ToJson
        // fails here too.
        Assert.Equal(["eid", "templateId", "isWear", "level", "wearLevel", "star", "quality", "haveBeenShow"], json.Select(p => p.Key));
    }

    [Fact]
    public void Starter_templates_keep_their_id_as_uid_and_others_take_the_lowest_free_client_uid()
    {
        // Asking twice for a starter gives the same record back, since its fixed uid can be held
        // only once.
        Assert.Same(_bag.CreateFromTemplate(StarterSwordTemplate), _bag.CreateFromTemplate(StarterSwordTemplate));
        Assert.Equal(StarterSwordTemplate, _bag.Find(StarterSwordTemplate)!.Uid);
        Assert.Equal([1001, 1002], new[] { _bag.CreateFromTemplate(SwordTemplate)!.Uid, _bag.CreateFromTemplate(SwordTemplate)!.Uid });

        var loaded = new RoleEquipFactory { Uids = { BaseOffset = RoleEquipService.UidBaseOffset } };
        loaded.AddFromJson(Record(905, StarterSwordTemplate));
        loaded.AddFromJson(Record(1005, SwordTemplate));
        // The stored 1005 leaves a gap below it, and the gap is used first: the answer is 1001,
        // not 1006. The starter's 905 plays no part.
        Assert.Equal(1001, loaded.CreateFromTemplate(ShieldTemplate)!.Uid);
        // For a uid already in the bag, the record that is there is returned and the new values
        // are dropped.
        Assert.Same(loaded.Find(1005), loaded.AddFromJson(Record(1005, ShieldTemplate)));
        Assert.Equal(SwordTemplate, loaded.Find(1005)!.TemplateId);
    }

    [Fact]
    public void A_removed_uid_is_handed_out_again_only_20_seconds_later()
    {
        // This piece gets uid 1001. Each later creation also uses up a uid, which is why the
        // checks run 1002, 1003 and then back to 1001.
        var first = _bag.CreateFromTemplate(SwordTemplate)!;
        Assert.True(_bag.Remove(first.Uid));
        Assert.Equal(1002, _bag.CreateFromTemplate(SwordTemplate)!.Uid);

        // The first frame stops one second short of the delay, and the second frame of one second
        // completes it.
        _host.Host.NextFrameDelta = RoleEquipFactory.UidReleaseDelaySeconds - 1;
        _host.Step();
        Assert.Equal(1003, _bag.CreateFromTemplate(SwordTemplate)!.Uid);
        _host.Host.NextFrameDelta = 1;
        _host.Step();
        Assert.Equal(1001, _bag.CreateFromTemplate(SwordTemplate)!.Uid);
    }

    [Fact]
    public void A_record_whose_template_has_no_row_is_kept_with_its_values_but_never_worn()
    {
        var broken = RoleEquipData.FromJson(Record(1001, 777));
        Assert.Contains(_log.Errors, e => e.Contains("Equip_TemplateDBModel.GetDic(777) is null!"));
        Assert.False(broken.IsValid);
        // Star still answers the stored 3, as there is no item to take it from, while the item id
        // and attack fall back to 0.
        Assert.Equal((0, 3, 0), (broken.ItemId, broken.Star, broken.Atk));
        Assert.Equal(777, broken.ToJson()["templateId"]!.GetValue<int>());

        var service = RoleEquipService.Instance;
        // The service finds pieces by uid in its own bag, so the record has to be added there
        // before it can be refused.
        service.Bag.Add(broken);
        Assert.False(service.WearEquip(1001, send: false));
        service.AutoWearIfBetter(1001);
        Assert.Empty(service.Worn);

        // Asked about a piece there is no record of, the service answers no and changes nothing.
        Assert.False(service.TakeOffEquip(4242));
        service.AutoWearIfBetter(4242);
        service.RemoveRentedEquip(4242);
        Assert.Equal(OperationResult.DataInvalid, EquipTestBase.Finished(service.UpgradeLevel(4242)));
        // The broken record is still the only one, so none of the calls about uid 4242 added or
        // removed anything.
        Assert.Single(service.Bag.Records);
    }

    [Fact]
    public void A_piece_gives_the_numbers_and_skills_of_its_quality()
    {
        var sword = RoleEquipData.FromJson(Record(1001, SwordTemplate));
        Assert.Equal((15, 80f), (sword.Atk, sword.MaxHp));
        Assert.Equal([(7001, 1), (7002, 1), (7003, 1)], sword.SkillIds);

        // The numbers are kept until they are reset: changing the level leaves attack at 15, and
        // ResetNumbers then brings it to 20.
        sword.Level = 6;
        Assert.Equal(15, sword.Atk);
        sword.ResetNumbers();
        Assert.Equal(20, sword.Atk);
    }

    public void Dispose()
    {
        _log.Dispose();
        NetDataRun.Reset();
        DataTableManager.Instance = null;
        _host.Dispose();
    }
}
