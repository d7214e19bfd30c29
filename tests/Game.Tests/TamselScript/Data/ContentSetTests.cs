/*
 * Loads the whole authored table set once, with the content checks on, and verifies that it is
 * complete and that its cross-references resolve. The Tables property hands out the shared manager
 * and installs it as the process-wide instance, so tests should reach the tables through it. Plain
 * id columns are listed in References and checked by one theory through reflection; ids nested in
 * lists, maps and arrays are checked by hand in a separate test. The remaining tests cover files
 * on disk, rows that code asks for by fixed id or name, and the quality of the texts. A failure
 * usually points at a content row, and the messages name it where they can.
 */
using System.Reflection;
using TamselFramework;
using TamselScript.Data;

namespace Game.Tests.TamselScript.Data;

/// <summary>The authored content set: every table loads as the game loads it, with the content build's checks, and what refers to a row finds it.</summary>
public class ContentSetTests
{
    /// <summary>
    /// Walks up from the test output folder until a directory holds Game.slnx, then answers its
    /// content subfolder. The climb makes the result independent of build configuration and output
    /// depth. When the drive root is passed without a match it throws.
    /// </summary>
    internal static string ContentDir()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Game.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("the repository root (Game.slnx) was not found above the test folder");
    }

    /// <summary>
    /// Reads the table sources, writes them to the files the game loads, and loads those. Lazy runs
    /// this once for the class; if it throws, the exception is kept and thrown again on later
    /// access, so one bad table fails each test that uses Tables.
    /// </summary>
    private static readonly Lazy<DataTableManager> s_tables = new(() =>
        TableContent.Load(TableContent.WriteFiles(TableContent.ReadSources(Path.Combine(ContentDir(), "tables"))), contentCheck: true));

    private static DataTableManager Tables
    {
        // The instance is set on each access, not just on the first, because tests elsewhere
        // install small managers of their own. Code that looks up related rows through
        // DataTableManager.Instance would otherwise see those.
        get
        {
            DataTableManager.Instance = s_tables.Value;
            return s_tables.Value;
        }
    }

    [Fact]
    public void Every_catalogued_table_has_a_source_and_the_whole_set_loads_with_the_content_checks()
    {
        var tables = Tables;
        // Goes from catalogue to loaded tables and names the slot that is absent or not loaded.
        Assert.All(DataTableManager.Catalogue, slot => Assert.True(tables.Tables.Any(t => t.DataTableName == slot.DataTableName && t.IsLoaded), slot.DataTableName));
        var files = Directory.GetFiles(Path.Combine(ContentDir(), "tables")).Select(Path.GetFileNameWithoutExtension);
        // Compares in both directions: a source file without a catalogue entry fails just as a
        // catalogued table without a source does.
        Assert.Equal(DataTableManager.Catalogue.Select(s => s.DataTableName).OrderBy(n => n), files.OrderBy(n => n));
    }

    // (table, column, referenced table): a non-zero id in the column must be a row of the referenced table.
    public static TheoryData<string, string, string> References => new()
    {
        { "Map_WorldBasic", "NameId", "Sys_StringId" }, { "Map_WorldBasic", "SceneConfigId", "Sys_Scene" }, { "Map_WorldBasic", "BgmId", "Sys_BGM" },
        { "Map_WorldBasic", "AreaDataResId", "Sys_Res" }, { "Map_WorldBasic", "TilemapResId", "Sys_Res" }, { "Map_WorldBasic", "LandDataResId", "Sys_Res" },
        { "Map_WorldBasic", "EnemyUnitsResId", "Sys_Res" }, { "Map_WorldBasic", "CollectUnitsResId", "Sys_Res" }, { "Map_WorldBasic", "LandTemplateId", "Sys_ObjectTemplate" },
        { "Map_PointSpecific", "MapId", "Map_WorldBasic" }, { "Map_Npc", "TemplateId", "Sys_ObjectTemplate" }, { "Map_Npc", "SceneMissionId", "Sys_SceneMission" },
        { "Map_SceneTxt", "TextId", "Sys_StringId" }, { "Map_SceneTxt", "TemplateId", "Sys_ObjectTemplate" }, { "Map_SafePlace", "BgmId", "Sys_BGM" },
        { "Map_RestoreField", "TemplateId", "Sys_ObjectTemplate" },
        { "Proto_Role", "ConfigId", "Proto_RoleConfig" }, { "Proto_Role", "CareerIcon", "Sys_Icon" },
        { "Proto_RoleConfig", "NameId", "Sys_StringId" }, { "Proto_RoleConfig", "DescId", "Sys_StringId" }, { "Proto_RoleConfig", "RenderId", "Sys_ObjectTemplate" },
        { "Proto_RoleConfig", "IconId", "Sys_Icon" }, { "Proto_RoleConfig", "DieAudioId", "Sys_Audio" }, { "Proto_RoleConfig", "ElementId", "Element_Config" },
        { "Proto_RoleSkillGroup", "Id", "Proto_RoleConfig" },
        { "Hero_Config", "RoleConfigId", "Proto_RoleConfig" }, { "Hero_Config", "Id", "Proto_Role" }, { "Hero_Config", "FragmentItemId", "Sys_ItemId" },
        { "Sys_Skill", "Id", "Sys_SkillParams" }, { "Sys_SkillParams", "Id", "Sys_Skill" }, { "Sys_Skill", "NameId", "Sys_StringId" }, { "Sys_Skill", "IconId", "Sys_Icon" },
        { "Sys_Skill", "HitAudioId", "Sys_Audio" }, { "Sys_Skill", "TargetEffectId", "Sys_EffectId" }, { "Sys_Skill", "HitDisplayId", "Sys_DisplayData" },
        { "Sys_Skill", "AttackEffectId", "Sys_EffectId" }, { "Sys_Skill", "ReleaseTipId", "Sys_StringId" },
        { "Sys_Skill", "KeepAudioId", "Sys_Audio" }, { "Sys_Skill", "StartAudioId", "Sys_Audio" }, { "Sys_Skill", "AttackAudioId", "Sys_Audio" },
        { "Sys_Skill", "TargetAudioId", "Sys_Audio" }, { "Sys_Skill", "KeepEffectId", "Sys_EffectId" }, { "Sys_Skill", "StartEffectId", "Sys_EffectId" },
        { "Sys_Bullet", "StartAudioId", "Sys_Audio" }, { "Sys_Bullet", "DieAudioId", "Sys_Audio" },
        { "Sys_Bullet", "BirthEffectId", "Sys_EffectId" }, { "Sys_Bullet", "RenderId", "Sys_ObjectTemplate" }, { "Sys_Bullet", "HitEffectId", "Sys_EffectId" }, { "Sys_Bullet", "DieEffectId", "Sys_EffectId" },
        { "Sys_Bullet", "InitAudioId", "Sys_Audio" }, { "Sys_Bullet", "HitAudioId", "Sys_Audio" }, { "Sys_Bullet", "NextBulletId", "Sys_Bullet" },
        { "Sys_Buff", "EffectId", "Sys_EffectId" }, { "Sys_Buff", "DisplayId", "Sys_DisplayData" },
        { "Sys_ItemId", "NameId", "Sys_StringId" }, { "Sys_ItemId", "DescId", "Sys_StringId" }, { "Sys_ItemId", "IconId", "Sys_Icon" },
        { "Sys_ItemId", "TipTextId", "Sys_StringId" }, { "Sys_ItemId", "AppearanceId", "Sys_ItemDress" }, { "Sys_ItemId", "EquipTemplateId", "Equip_Template" },
        { "Sys_ItemDress", "TemplateId", "Sys_ObjectTemplate" }, { "Sys_UIForm", "BgmId", "Sys_BGM" }, { "Sys_Func", "FormId", "Sys_UIForm" },
        { "Sys_Building", "TitleTextId", "Sys_StringId" }, { "Sys_Building", "RenderId", "Sys_ObjectTemplate" }, { "Sys_Building", "FuncId", "Sys_Func" },
        { "Sys_Building", "MapId", "Map_WorldBasic" }, { "Building_Teleport", "Id", "Sys_Building" }, { "Sys_Attribute", "TextId", "Sys_StringId" },
        { "Element_Config", "IconId", "Sys_Icon" }, { "Element_Config", "NameTextId", "Sys_StringId" }, { "Equip_Template", "ItemId", "Sys_ItemId" },
        { "Equip_Template", "AttributeId", "Equip_Attribute" }, { "Draw_CardConfig", "ItemId", "Sys_ItemId" }, { "Sys_CostItem", "ItemId", "Sys_ItemId" },
        { "RedDot_Check", "BroadcastTextId", "Sys_StringId" }, { "RedDot_Check", "BroadcastIconId", "Sys_Icon" },
        { "DailyTask_Basic", "DescStringId", "Sys_StringId" }, { "Sys_MainlineMission", "DescId", "Sys_StringId" }, { "Sys_MainlineMission", "MapId", "Map_WorldBasic" },
        { "Sys_SceneMission", "MapId", "Map_WorldBasic" }, { "Sys_SceneMission", "IconId", "Sys_Icon" }, { "Sys_TreasureBox", "RenderId", "Sys_ObjectTemplate" }, { "Sys_TreasureBox", "TrackableId", "Map_Trackable" }, { "Map_Trackable", "TraceTargetId", "Sys_Icon" },
        { "Sys_TrainingCamp", "DescId", "Sys_StringId" },
        { "Dungeon_Type2_EnterMatsLink", "IconId", "Sys_Icon" }, { "Building_Teleport", "IconId", "Sys_Icon" }, { "Equip_Enchantment", "IconId", "Sys_Icon" },
        { "Equip_StoreProduct", "IconId", "Sys_Icon" }, { "Mall_ShopResources", "IconId", "Sys_Icon" }, { "PushPack", "IconId", "Sys_Icon" },
        { "SkillTree_Params", "TagIconId", "Sys_Icon" }, { "Sys_ItemId", "DropIconId", "Sys_Icon" }, { "Sys_SceneMission", "IconBgId", "Sys_Icon" },
        { "UI_UnlockEntry", "IconId", "Sys_Icon" }, { "Sys_DisplayData", "ElementIconId", "Sys_Icon" },
    };

    /// <summary>
    /// Runs once per entry of References, so a new id column is covered by adding its triple there.
    /// The column name must match a public int field of the row class exactly.
    /// </summary>
    [Theory]
    [MemberData(nameof(References))]
    public void An_id_that_names_another_row_finds_it(string table, string column, string target)
    {
        var tables = Tables;
        var source = Rows(tables, table);
        // A set keeps the lookup cheap, since it is consulted for each source row.
        var ids = Rows(tables, target).Select(r => r.Id).ToHashSet();
        // Id is taken from the base entity class; other columns are found on the type of the first
        // row, so the source table must not be empty. A misspelled column gives a null field and
        // fails below.
        var field = column == "Id" ? typeof(DataTableEntityBase).GetField("Id")! : source.First().GetType().GetField(column)!;
        // Zero and negative values count as "no reference". For the Id column this compares the
        // tables' own keys: Sys_Skill and Sys_SkillParams are listed in both directions, which
        // makes their ids match one to one.
        var missing = source.Select(r => (r.Id, Value: (int)field.GetValue(r)!)).Where(x => x.Value > 0 && !ids.Contains(x.Value)).ToList();
        Assert.True(missing.Count == 0, $"{table}.{column} names rows missing from {target}: {string.Join(", ", missing.Select(m => $"row {m.Id} → {m.Value}"))}");
    }

    [Fact]
    public void Every_icon_a_table_names_has_its_sprite_in_its_atlas()
    {
        var tables = Tables;
        var icons = tables.Sys_Icon!;
        var named = new SortedSet<int>();
        // Takes the icon columns from the same References list, so a column added there with
        // target Sys_Icon is checked for its sprite too.
        foreach (var row in References.Select(r => (Table: (string)r[0], Column: (string)r[1], Target: (string)r[2])).Where(r => r.Target == "Sys_Icon"))
        {
            var source = Rows(tables, row.Table);
            var field = source.First().GetType().GetField(row.Column)!;
            // Collecting into one set means an icon shared by many rows is checked and reported
            // once, in id order.
            named.UnionWith(source.Select(r => (int)field.GetValue(r)!).Where(id => id > 0));
        }
        // OfType drops the nulls that Get gives for unknown ids, which the reference theory
        // already reports. Rows with an empty atlas name have no sprite to look for and are passed
        // over.
        var missing = named.Select(id => icons.Get(id, log: false)).OfType<Sys_IconEntity>().Where(r => r.UiAtlas.Length > 0
            && !File.Exists(Path.Combine(ContentDir(), "ui", "Atlas", r.UiAtlas, r.UiSprite + ".png"))).Select(r => $"{r.Id} {r.UiAtlas}/{r.UiSprite}").ToList();
        Assert.True(missing.Count == 0, "icons whose atlas lacks the sprite: " + string.Join(", ", missing));
    }

    [Fact]
    public void Every_ui_sound_has_a_row_and_every_row_names_a_shipped_sound_file()
    {
        var audio = Tables.Sys_Audio!;
        // Each enum value is itself the row id, so adding a member to UIAudioId requires a
        // Sys_Audio row with the same number. None is exempt.
        var missing = Enum.GetValues<UIAudioId>().Where(id => id != UIAudioId.None && audio.Get((int)id, log: false) is null).ToList();
        Assert.True(missing.Count == 0, "UI sounds without a Sys_Audio row: " + string.Join(", ", missing.Select(id => $"{id} ({(int)id})")));
        const string root = "Assets/Game/Download0/Audio/";
        // The prefix test must come first: the slice after it removes root.Length characters and
        // relies on the path starting with root. The remainder is the path inside the audio
        // bundle.
        var absent = audio.GetList().Where(r => !r.Path.StartsWith(root, StringComparison.Ordinal)
            || !File.Exists(Path.Combine(ContentDir(), "bundles", "audio", r.Path[root.Length..]))).Select(r => $"{r.Id} {r.Path}").ToList();
        Assert.True(absent.Count == 0, "sound rows without their file: " + string.Join(", ", absent));
    }

    [Fact]
    public void Every_long_Thai_text_has_break_points_between_its_words()
    {
        // Thai has no spaces: a run of Thai letters this long can take more than a line, and without a break point
        // it would be cut inside a word.
        const int longRun = 20;
        // The class spans the Thai block from U+0E01 to U+0E5B, so Latin letters, spaces and
        // placeholders such as {0} end a run.
        var runs = new System.Text.RegularExpressions.Regex("[\u0E01-\u0E5B]+");
        // A row holding a zero-width space (U+200B) passes without being measured. Otherwise a
        // single run of 20 letters is enough to report it, while runs of 19 are accepted.
        var unbroken = Tables.Sys_StringId!.GetList()
            .Where(r => !r.Thai.Contains('\u200B') && runs.Matches(r.Thai).Any(m => m.Length >= longRun))
            .Select(r => $"{r.Id} {r.Thai}").ToList();
        Assert.True(unbroken.Count == 0, $"{unbroken.Count} long Thai texts without break points (content/tools/thai_breaks.py puts them in): " + string.Join("; ", unbroken.Take(10)));
    }

    [Fact]
    public void Ids_inside_texts_name_existing_rows()
    {
        // The checks below follow ids inside parsed lists, maps and arrays, which the plain column
        // theory cannot reach.
        var t = Tables;
        var items = t.Sys_ItemId!.GetList().Select(r => r.Id).ToHashSet();
        var drops = new List<(string Where, int Item)>();
        // Gathers the drops whose DropItemId is an item id, which are types 1 and 200; other types
        // are left out because their id is not looked up among items. The label tells which row a
        // bad id came from, and a null list adds nothing.
        void Add(string where, IEnumerable<global::TamselScript.ItemModule.DropItemStruct>? list)
        {
            if (list is null) return;
            foreach (var d in list) if (d.DropType is 1 or 200) drops.Add((where, d.DropItemId));
        }
        foreach (var r in t.Proto_Role!.GetList()) { Add($"Proto_Role {r.Id}", r.DropList); Add($"Proto_Role {r.Id}", r.FirstDropList); }
        foreach (var r in t.Ad_GetItem!.GetList()) Add($"Ad_GetItem {r.Id}", r.RewardList);
        foreach (var r in t.DailyTask_Basic!.GetList()) Add($"DailyTask_Basic {r.Id}", r.RewardList);
        foreach (var r in t.Sys_TreasureBox!.GetList()) Add($"Sys_TreasureBox {r.Id}", r.RewardList);
        foreach (var r in t.Sys_SceneMission!.GetList()) Add($"Sys_SceneMission {r.Id}", r.RewardList);
        foreach (var r in t.Sys_MainlineMission!.GetList()) Add($"Sys_MainlineMission {r.Id}", r.RewardList);
        // Asserted once after the gathering, so the lists of six tables share one check.
        Assert.DoesNotContain(drops, d => !items.Contains(d.Item));

        var boxes = t.Sys_TreasureBox!.GetList().Select(r => r.Id).ToHashSet();
        // For type 2 the same DropItemId field names a treasure box instead, so it is compared
        // with the box ids.
        Assert.All(t.Proto_Role!.GetList().SelectMany(r => r.DropList ?? new()).Where(d => d.DropType == 2), d => Assert.Contains(d.DropItemId, boxes));

        var skills = t.Sys_Skill!.GetList().Select(r => r.Id).ToHashSet();
        // An unfilled slot leaves a null array, which is filtered out before flattening; the ids
        // left must be skills.
        foreach (var g in t.Proto_RoleSkillGroup!.GetList())
            foreach (var id in new[] { g.Slot0SkillArray, g.Slot1SkillArray, g.Slot2SkillArray, g.Slot3SkillArray }.Where(a => a is not null).SelectMany(a => a!))
                Assert.True(skills.Contains(id), $"skill group {g.Id} names skill {id}");
        var bullets = t.Sys_Bullet!.GetList().Select(r => r.Id).ToHashSet();
        var buffs = t.Sys_Buff!.GetList().Select(r => r.Id).ToHashSet();
        foreach (var s in t.Sys_SkillParams!.GetList())
        {
            Assert.All(s.BulletIds ?? Array.Empty<int>(), b => Assert.Contains(b, bullets));
            // The outer array may be null and may also hold null entries, hence the two guards.
            // Buff ids are uint here while row ids are int, so they are cast before the lookup.
            Assert.All((s.BuffIdLevels ?? Array.Empty<uint[]?>()).Where(l => l is not null).SelectMany(l => l!), b => Assert.Contains((int)b, buffs));
        }
        // Passive skills store buffs in the same nested shape, so both levels of null are handled
        // again.
        Assert.All(t.Sys_SkillPassive!.GetList().SelectMany(p => (p.BuffIdLevels ?? Array.Empty<uint[]?>()).Where(l => l is not null).SelectMany(l => l!)), b => Assert.Contains((int)b, buffs));
        var cards = t.Draw_CardConfig!.GetList().Select(r => r.Id).ToHashSet();
        // The map's keys are card ids and its values weights, so the keys are what must exist.
        // With the checks below this closes the chain from event 101 to its pools, and from pools
        // to cards.
        Assert.All(t.Draw_CardPool!.GetList().SelectMany(p => p.CardWeights.Keys), c => Assert.Contains(c, cards));
        var pools = t.Draw_CardPool!.GetList().Select(r => r.Id).ToHashSet();
        Assert.All(t.Draw_Event!.Get(101)!.PoolWeights.Keys, p => Assert.Contains(p, pools));
        // A card's rarity serves as a key into the event's NumRanges, so a rarity without a range
        // there is refused.
        Assert.All(t.Draw_CardConfig!.GetList(), c => Assert.Contains(c.Rarity, t.Draw_Event!.Get(101)!.NumRanges.Keys));
        var roles = t.Proto_Role!.GetList().Select(r => r.Id).ToHashSet();
        // For items of kind 200 TargetId is a role id; for equipment the same field holds a slot,
        // so the filter on Kind is needed.
        Assert.All(t.Sys_ItemId!.GetList().Where(i => i.Kind == 200), i => Assert.Contains(i.TargetId, roles));
        var templates = t.Sys_ObjectTemplate!;
        Assert.All(t.Map_WorldBasic!.GetList().SelectMany(m => m.GridTemplateIdList ?? new()), g => Assert.True(templates.Contains(g)));
        var attributes = t.Sys_Attribute!.GetList().Select(r => r.Id).ToHashSet();
        // The attribute map is keyed by attribute id. A row without a map contributes nothing.
        Assert.All(t.Proto_RoleAttribute!.GetList().SelectMany(a => a.AttributeMap?.Keys ?? Enumerable.Empty<int>()), k => Assert.Contains(k, attributes));
    }

    [Fact]
    public void What_start_up_and_the_first_map_need_is_there()
    {
        var t = Tables;
        // The ids and names in this test are written out as literals, so renumbering or renaming
        // such a row fails here. 14, 15 and 16 are the rows of the constant assets.
        Assert.All(new[] { 11, 14, 15, 16, 17 }, id => Assert.NotNull(t.Sys_Res!.Get(id, log: false)));
        Assert.All(new[] { 1, 2, 3, 4, 5, 6, 7, 18, 25, 26, 27 }, id => Assert.NotNull(t.Sys_ItemId!.Get(id, log: false)));
        // These lookups go by name and need an exact string, so they would not notice a changed
        // id.
        Assert.All(new[] { "Player", "Monster", "UIGlobal_HUD", "UIGlobal_HeaderBar", "Buff_xuanyun", "EmptyItem" }, n => Assert.NotNull(t.Sys_ObjectTemplate!.GetByName(n)));
        Assert.All(new[] { "FormLoading", "FormCircle", "FormJoystickTouch", "FormLeadRoleBar", "FormHookUI", "FormDrops",
            "FormScreenReward", "FormTopStatePanel", "FormTopBar", "FormChoosenTips_Network", "FormWaitNetwork", "FormTips", "FormADIncreaseResources" },
            n => Assert.NotNull(t.Sys_UIForm!.GetByName(n)));
        Assert.All(new[] { 2, 58, 3, 21, 23, 4, 5, 17, 57, 11, 24 }, id => Assert.NotNull(t.Sys_UIForm!.Get(id, log: false)));
        Assert.True(t.Sys_Scene!.GetSceneCount("Main") >= 1);
        // Map 101 is also the default SpaceIslandMapId, so its row, reborn point, home door and
        // teleports are checked together.
        var map = t.Map_WorldBasic!.Get(101)!;
        Assert.Equal(SceneKind.Main, map.Kind);
        Assert.True(t.Map_PointSpecific!.RebornPoints!.ContainsKey(101));
        // A position left at the origin counts as not set.
        Assert.NotEqual(System.Numerics.Vector2.Zero, t.Map_PointSpecific.HomeDoorPos);
        // Expects exactly 32 rows, 101 to 132, in ascending order without gaps; an added row means
        // changing the count.
        Assert.Equal(Enumerable.Range(101, 32), t.RedDot_Check!.GetList().Select(r => r.Id));
        Assert.NotNull(t.Draw_Event!.Get(101));
        Assert.All(new[] { 1, 2, 3, 4 }, id => Assert.NotNull(t.Sys_CostItem!.Get(id, log: false)));
        Assert.NotNull(t.Sys_DisplayData!.Get(102, log: false));
        Assert.NotNull(t.Ad_GetItem!.Get(1002, log: false));
        Assert.NotEmpty(t.Building_Teleport!.GetByMap(101)!);
        Assert.True(t.Sys_AttendantUpgrade!.MaxLevel >= 1);
        Assert.All(new[] { 30109, 30110, 30111, 30112, 30115, 30116, 30118, 104, 139, 30105, 30043 }, id => Assert.NotNull(t.Sys_StringId!.Get(id, log: false)));
    }

    [Fact]
    public void Every_text_is_written_in_english_and_chinese_and_no_language_column_is_empty()
    {
        // The columns come from the row schema, so a language column added to the entity is
        // checked without editing this test. The cast to string requires each listed column to
        // hold text.
        var columns = RowSchema.Of<Sys_StringIdEntity>().Columns;
        foreach (var row in Tables.Sys_StringId!.GetList())
        {
            Assert.All(columns, c => Assert.False(string.IsNullOrWhiteSpace((string?)c.GetValue(row)), $"text {row.Id} has no {c.Name}"));
            // Identical English and Chinese would mean one was copied into the other's column.
            Assert.NotEqual(row.English, row.Chinese);
        }
    }

    [Fact]
    public void Texts_whose_code_formats_them_carry_their_placeholder()
    {
        var t = Tables.Sys_StringId!;
        // A format call on a text without {0} silently loses its argument. Text 107 and the
        // attribute names are checked in English, the daily tasks in Chinese.
        Assert.All(new[] { 107 }, id => Assert.Contains("{0}", t.Get(id)!.English));
        Assert.All(Tables.Sys_Attribute!.GetList(), a => Assert.Contains("{0}", t.Get(a.TextId)!.English));
        Assert.All(Tables.DailyTask_Basic!.GetList(), d => Assert.Contains("{0}", t.Get(d.DescStringId)!.Chinese));
    }

    [Fact]
    public void The_starter_set_exists_and_its_weapon_names_a_skill_tree_so_the_leader_has_buffs_to_offer()
    {
        var tables = Tables;
        // Missing templates stay in the list as nulls, so the next assertion can report them.
        var templates = global::TamselScript.Equip.RoleEquipService.DefaultTemplates.Select(id => tables.Equip_Template!.Get(id, log: false)).ToList();
        // One assertion covers two failures: a missing template and a template whose item does not
        // exist. It must precede the weapon lookup, which dereferences both.
        Assert.All(templates, t => Assert.NotNull(t is null ? null : tables.Sys_ItemId!.Get(t.ItemId, log: false)));
        // The slot is read from the item's TargetId, not from the template. Single also fails when
        // the starter set holds two weapons.
        var weapon = Assert.Single(templates, t => tables.Sys_ItemId!.Get(t!.ItemId, log: false)!.TargetId == (int)global::TamselScript.ItemModule.ItemDefine.EquipSlot.Weapon);
        Assert.True(tables.SkillTree_Role!.TreesById.ContainsKey(weapon!.SkillTreeKey), $"tree {weapon.SkillTreeKey}");
        Assert.NotNull(tables.Equip_Create!.Get(global::TamselScript.Equip.RoleEquipService.DefaultRandomCreateId, log: false));
    }

    /// <summary>
    /// The manager exposes its tables through a common type, so GetList is found by reflection on
    /// the concrete table and its rows are cast to the base entity. Single throws when no table, or
    /// more than one, has the name.
    /// </summary>
    private static List<DataTableEntityBase> Rows(DataTableManager tables, string name)
    {
        var table = tables.Tables.Single(t => t.DataTableName == name);
        return ((System.Collections.IEnumerable)table.GetType().GetMethod("GetList", BindingFlags.Public | BindingFlags.Instance)!.Invoke(table, null)!)
            .Cast<DataTableEntityBase>().ToList();
    }
}
