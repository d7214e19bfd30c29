namespace TamselScript.Data;

/// <summary>Keys and commands of the generic saves the synced modules share.</summary>
public static class NetDataConst
{
    /// <summary>The login-data member that holds every named dictionary.</summary>
    public const string DictData = "dict_data";
    public const string Key = "key";
    public const string Value = "value";
    public const string Dict = "dict";

    /// <summary>Adds one text to a named list.</summary>
    public const string CmdUpdateStringArray = "misc/update_string_array";
    /// <summary>Sets a named value.</summary>
    public const string CmdUpdateString = "misc/update_string";
    /// <summary>Sets a named text that the server keeps for its current day only.</summary>
    public const string CmdUpdateDailyRedisString = "misc/update_daily_redis_string";
    /// <summary>Sets one entry of a named dictionary.</summary>
    public const string CmdUpdateDict = "misc/update_dict";

    public const string CheckinSingleList = "checkin_single_list";
    public const string CheckinKey = "checkin_key";
    public const string CheckinIdList = "checkin_id_list";
}
