using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Server.Api;

namespace Server.Modules.Hero;

/// <summary>
/// The player's heroes. "hero/create" stores a hero the client obtained: a hero of Hero_Config under its role's
/// hero uid, at level 1 (the client makes every hero at level 1; the same call again changes nothing).
/// "hero/update" stores a level the client reached (the upgrade is paid and checked on the client): the hero must
/// have been created, keeps its config, and stays within 1 to the hero level cap (the leader, who has no fragments,
/// follows the player's level). Skill levels never exceed those of the hero's level. The login data carries
/// "heros", the list of hero records, once the player has a hero.
/// </summary>
public sealed class HeroModule : ServerModule
{
    public const string CreateCommand = "hero/create";
    public const string UpdateCommand = "hero/update";
    public const string ListMember = "heros";
    public const string UidKey = "hero_uid";
    public const string ConfigIdKey = "config_id";
    public const string LevelKey = "level";
    public const string SkillsKey = "skills_level";

    /// <summary>The config id is not a hero of Hero_Config.</summary>
    public const int UnknownHero = 4140;
    /// <summary>The hero uid is not the one of the config, or the config is not the stored hero's.</summary>
    public const int WrongUid = 4141;
    /// <summary>The level is outside what the command allows.</summary>
    public const int BadLevel = 4142;
    /// <summary>An update of a hero that was never created.</summary>
    public const int NotOwned = 4143;
    /// <summary>The skill levels are above those of the hero's level.</summary>
    public const int BadSkills = 4144;

    public HeroModule(HeroTable table) => Table = table ?? throw new ArgumentNullException(nameof(table));

    public HeroTable Table { get; }

    public override string Name => "hero";

    public override int SchemaVersion => 1;

    public override void Migrate(SqliteConnection connection, SqliteTransaction transaction, int fromVersion)
    {
        if (fromVersion >= 1) return;
        using var create = connection.CreateCommand();
        create.Transaction = transaction;
        create.CommandText = """
            CREATE TABLE heroes (
                uid INTEGER NOT NULL REFERENCES accounts(uid) ON DELETE CASCADE,
                hero_uid INTEGER NOT NULL,
                config_id INTEGER NOT NULL,
                level INTEGER NOT NULL,
                skills_level TEXT NOT NULL,
                PRIMARY KEY (uid, hero_uid));
            """;
        create.ExecuteNonQuery();
    }

    public override void Register(ServerRegistry registry)
    {
        registry.AddBizHandler(CreateCommand, Create);
        registry.AddBizHandler(UpdateCommand, Update);
    }

    private BizResult Create(BizContext context)
    {
        var hero = Read(context.BodyObject);
        if (hero.Level != 1) throw new BizException(BadLevel, $"A hero is created at level 1, not {hero.Level}.");
        CheckSkills(hero);
        var stored = Find(context, hero.Uid);
        if (stored is not null)
        {
            if (stored.Value.ConfigId == hero.ConfigId) return BizResult.Ok();
            throw new BizException(WrongUid, $"Hero uid {hero.Uid} already holds hero {stored.Value.ConfigId}.");
        }
        using var put = context.CreateCommand("""
            INSERT INTO heroes(uid, hero_uid, config_id, level, skills_level) VALUES($u, $h, $c, $l, $s);
            """);
        Bind(put, context.Uid, hero);
        put.ExecuteNonQuery();
        return BizResult.Ok();
    }

    private BizResult Update(BizContext context)
    {
        var hero = Read(context.BodyObject);
        var cap = Table.LevelCap(hero.ConfigId);
        if (hero.Level < 1 || hero.Level > cap) throw new BizException(BadLevel, $"Hero {hero.ConfigId} has levels 1 to {cap}, not {hero.Level}.");
        CheckSkills(hero);
        var stored = Find(context, hero.Uid) ?? throw new BizException(NotOwned, $"Hero uid {hero.Uid} was never created.");
        if (stored.ConfigId != hero.ConfigId) throw new BizException(WrongUid, $"Hero uid {hero.Uid} holds hero {stored.ConfigId}, not {hero.ConfigId}.");
        using var put = context.CreateCommand("""
            UPDATE heroes SET level = $l, skills_level = $s WHERE uid = $u AND hero_uid = $h AND config_id = $c;
            """);
        Bind(put, context.Uid, hero);
        put.ExecuteNonQuery();
        return BizResult.Ok();
    }

    private readonly record struct HeroRecord(int Uid, int ConfigId, int Level, int[] Skills)
    {
        public string SkillsText => "[" + string.Join(",", Skills) + "]";
    }

    /// <summary>The four members of a hero record, with a known hero under its own uid.</summary>
    private HeroRecord Read(JsonObject body)
    {
        var uid = BodyValues.Int(body, UidKey);
        var configId = BodyValues.Int(body, ConfigIdKey);
        var level = BodyValues.Int(body, LevelKey);
        var list = BodyValues.ArrayOrText(body, SkillsKey);
        var skills = new int[list.Count];
        for (var i = 0; i < list.Count; i++)
            if (!BodyValues.TryInt(list[i], out skills[i])) throw BodyValues.Bad($"\"{SkillsKey}\" must be a list of whole numbers.");
        if (!Table.IsHero(configId)) throw new BizException(UnknownHero, $"{configId} is not a hero.");
        if (Table.HeroUidOf(configId) != uid) throw new BizException(WrongUid, $"Hero {configId} has the uid {Table.HeroUidOf(configId)}, not {uid}.");
        return new HeroRecord(uid, configId, level, skills);
    }

    private void CheckSkills(HeroRecord hero)
    {
        var allowed = Table.SkillLevelsAt(hero.Level);
        if (hero.Skills.Length > allowed.Count) throw new BizException(BadSkills, $"Level {hero.Level} has {allowed.Count} skill levels, not {hero.Skills.Length}.");
        for (var i = 0; i < hero.Skills.Length; i++)
            if (hero.Skills[i] < 0 || hero.Skills[i] > allowed[i])
                throw new BizException(BadSkills, $"Skill {i + 1} of a level-{hero.Level} hero is 0 to {allowed[i]}, not {hero.Skills[i]}.");
    }

    private static void Bind(SqliteCommand command, long uid, HeroRecord hero)
    {
        command.Parameters.AddWithValue("$u", uid);
        command.Parameters.AddWithValue("$h", hero.Uid);
        command.Parameters.AddWithValue("$c", hero.ConfigId);
        command.Parameters.AddWithValue("$l", hero.Level);
        command.Parameters.AddWithValue("$s", hero.SkillsText);
    }

    private static HeroRecord? Find(BizContext context, int heroUid)
    {
        using var read = context.CreateCommand("SELECT config_id, level FROM heroes WHERE uid = $u AND hero_uid = $h;");
        read.Parameters.AddWithValue("$u", context.Uid);
        read.Parameters.AddWithValue("$h", heroUid);
        using var row = read.ExecuteReader();
        return row.Read() ? new HeroRecord(heroUid, row.GetInt32(0), row.GetInt32(1), []) : null;
    }

    /// <summary>"heros" once the player has a hero; absent before, as the client allows.</summary>
    public override void FillLoginData(LoginContext context, JsonObject data)
    {
        using var read = context.CreateCommand("SELECT hero_uid, config_id, level, skills_level FROM heroes WHERE uid = $u ORDER BY rowid;");
        read.Parameters.AddWithValue("$u", context.Uid);
        using var rows = read.ExecuteReader();
        var list = new JsonArray();
        while (rows.Read())
            list.Add(new JsonObject
            {
                [UidKey] = rows.GetInt32(0),
                [ConfigIdKey] = rows.GetInt32(1),
                [LevelKey] = rows.GetInt32(2),
                [SkillsKey] = rows.GetString(3),
            });
        if (list.Count > 0) data[ListMember] = list;
    }
}
