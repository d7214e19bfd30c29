namespace Server.Modules;

/// <summary>The four kinds of generic save the client keeps on the server.</summary>
public enum MiscKind
{
    /// <summary>"misc/update_string": a named value, carried back as a top-level login member.</summary>
    String,
    /// <summary>"misc/update_string_array": a named list of texts, carried back as a top-level array.</summary>
    List,
    /// <summary>"misc/update_dict": a named dictionary of texts, carried back under "dict_data".</summary>
    Dict,
    /// <summary>"misc/update_daily_redis_string": a named text that lasts until the server's midnight.</summary>
    Daily,
}

/// <summary>
/// The names the client may write through the generic saves. Strings and lists come back as top-level
/// members of the login data, beside the members the server owns ("uid", "token", "privilege", "bag", ...),
/// so only the names the client's modules own are accepted; every other name is refused. A feature module
/// that adds generic saves adds its names here when it registers.
/// </summary>
public sealed class MiscKeys
{
    private readonly Dictionary<MiscKind, HashSet<string>> _names = new()
    {
        [MiscKind.String] = new(StringComparer.Ordinal),
        [MiscKind.List] = new(StringComparer.Ordinal),
        [MiscKind.Dict] = new(StringComparer.Ordinal),
        [MiscKind.Daily] = new(StringComparer.Ordinal),
    };

    // Names of the form prefix + decimal number (one save per table row).
    private readonly Dictionary<MiscKind, List<string>> _numbered = new()
    {
        [MiscKind.String] = new(),
        [MiscKind.List] = new(),
        [MiscKind.Dict] = new(),
        [MiscKind.Daily] = new(),
    };

    /// <summary>The names of the game's own modules.</summary>
    public static MiscKeys CreateDefault()
    {
        var keys = new MiscKeys();
        keys.Allow(MiscKind.String,
            // the local copies' string keys
            "equip_make_count", "map_id", "DungeonType2.NewestKey", "kill_boss_task", "team_max", "passive_slot_count",
            "task_kill_enemy_finish_uids", "red_lv", "active_slot_count", "main_team", "blue_lv", "role_dead_times",
            "DungeonType1.NewestKey", "enchant_equiping",
            // world map, dungeons, timers, gems and card draws
            "hero_choice", "teleport_wild",
            "DungeonType4.NewestKey2", "DungeonType5.NewestKey",
            "DungeonType3.KEY_Dungeon3BossFightTimesAtWild", "DungeonType3.KEY_Dungeon3BossFightTimesAtHome",
            "DungeonType3.KEY_Dungeon3BossFightTimestepAtHome", "DungeonType3.FightHurt",
            "NetData-TimerEvents",
            "gem_equiping_common", "gem_equiping_leader", "gem_equiping_hero",
            "common_slot_count", "leader_slot_count", "hero_slot_count",
            "drawcard_first_pool_used");
        keys.AllowNumbered(MiscKind.String, "EnchatDrawCard_");
        keys.Allow(MiscKind.List, "dialog_status", "enter_dungeon", "teleport_oneway", "game_progress", "dead_role", "open_box");
        keys.Allow(MiscKind.Dict,
            "drawcard_result_card_num", "drawcard_result_card_id", "ad_cumulative_max", "ad_cumulative_current",
            "drawcard_multiple", "reborn_pos", "teleport_point", "drawcard_current_cards", "drawcard_refresh_time",
            "drawcard_accumulate_legend", "drawcard_accumulate_target_legend");
        keys.Allow(MiscKind.Daily, "box_drop_limit_daily");
        return keys;
    }

    public MiscKeys Allow(MiscKind kind, params string[] names)
    {
        foreach (var name in names)
        {
            if (string.IsNullOrEmpty(name)) throw new ArgumentException("A save name cannot be empty.", nameof(names));
            // Strings and lists share the top level of the login data.
            var other = kind switch { MiscKind.String => MiscKind.List, MiscKind.List => MiscKind.String, _ => kind };
            if (other != kind && IsAllowed(other, name))
                throw new ArgumentException($"The save name {name} is already a {other.ToString().ToLowerInvariant()}.", nameof(names));
            _names[kind].Add(name);
        }
        return this;
    }

    /// <summary>Allows every name that is <paramref name="prefix"/> followed by a decimal number.</summary>
    public MiscKeys AllowNumbered(MiscKind kind, string prefix)
    {
        if (string.IsNullOrEmpty(prefix)) throw new ArgumentException("A prefix cannot be empty.", nameof(prefix));
        _numbered[kind].Add(prefix);
        return this;
    }

    public bool IsAllowed(MiscKind kind, string name)
    {
        if (_names[kind].Contains(name)) return true;
        foreach (var prefix in _numbered[kind])
        {
            if (name.Length <= prefix.Length || name.Length > prefix.Length + 10 || !name.StartsWith(prefix, StringComparison.Ordinal)) continue;
            var digits = true;
            for (var i = prefix.Length; i < name.Length && digits; i++) digits = name[i] is >= '0' and <= '9';
            if (digits) return true;
        }
        return false;
    }
}
