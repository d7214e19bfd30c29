using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Server.Api;
using Server.Protocol;

namespace Server.Modules.Profile;

/// <summary>
/// The player's public profile: the nick name and the avatar (a hero portrait's icon id). "profile/update" sets
/// either or both: {"nick_name": name} and {"avatar": "icon id"} (a decimal text, a number is taken too). A nick
/// name must be 1 to <see cref="MaxNickNameLength"/> printable ASCII characters and not only spaces; an avatar
/// must be a hero portrait of <see cref="PortraitTable"/>. A refused call changes nothing. Whatever a rename
/// costs is paid by the client; the server only keeps the name. Once the player has changed the profile, the login
/// data carries "nick_name" (empty while only an avatar was chosen) and "avatar" (0 while only a name was set).
/// </summary>
public sealed class ProfileModule : ServerModule
{
    public const string UpdateCommand = "profile/update";
    public const string NickNameMember = "nick_name";
    public const string AvatarMember = "avatar";
    public const int MaxNickNameLength = 16;

    /// <summary>The nick name is empty, too long, only spaces or has a character outside printable ASCII.</summary>
    public const int RefusedNickName = 4130;

    /// <summary>The avatar is not a number or not a hero portrait.</summary>
    public const int RefusedAvatar = 4131;

    public ProfileModule(PortraitTable portraits) => Portraits = portraits ?? throw new ArgumentNullException(nameof(portraits));

    public PortraitTable Portraits { get; }

    public override string Name => "profile";

    public override int SchemaVersion => 1;

    public override void Migrate(SqliteConnection connection, SqliteTransaction transaction, int fromVersion)
    {
        if (fromVersion >= 1) return;
        using var create = connection.CreateCommand();
        create.Transaction = transaction;
        create.CommandText = """
            CREATE TABLE profiles (
                uid INTEGER PRIMARY KEY REFERENCES accounts(uid) ON DELETE CASCADE,
                nick_name TEXT NOT NULL DEFAULT '',
                avatar INTEGER NOT NULL DEFAULT 0);
            """;
        create.ExecuteNonQuery();
    }

    public override void Register(ServerRegistry registry) => registry.AddBizHandler(UpdateCommand, Update);

    /// <summary>Both members once the player has changed the profile; none before (the client starts with no name and avatar 0).</summary>
    public override void FillLoginData(LoginContext context, JsonObject data)
    {
        using var read = context.CreateCommand("SELECT nick_name, avatar FROM profiles WHERE uid = $u;");
        read.Parameters.AddWithValue("$u", context.Uid);
        using var row = read.ExecuteReader();
        if (!row.Read()) return;
        data[NickNameMember] = row.GetString(0);
        data[AvatarMember] = row.GetInt32(1);
    }

    private BizResult Update(BizContext context)
    {
        var body = context.BodyObject;
        var hasNick = body.TryGetPropertyValue(NickNameMember, out var nickNode);
        var hasAvatar = body.TryGetPropertyValue(AvatarMember, out var avatarNode);
        if (!hasNick && !hasAvatar)
            throw new BizException(ResultCodes.BadRequest, $"{UpdateCommand} needs \"{NickNameMember}\" or \"{AvatarMember}\".");

        string? nick = hasNick ? CheckNickName(nickNode) : null;
        int? avatar = hasAvatar ? CheckAvatar(avatarNode) : null;

        using var put = context.CreateCommand("""
            INSERT INTO profiles(uid, nick_name, avatar) VALUES($u, COALESCE($n, ''), COALESCE($a, 0))
            ON CONFLICT(uid) DO UPDATE SET
                nick_name = COALESCE($n, nick_name),
                avatar = COALESCE($a, avatar);
            """);
        put.Parameters.AddWithValue("$u", context.Uid);
        put.Parameters.AddWithValue("$n", (object?)nick ?? DBNull.Value);
        put.Parameters.AddWithValue("$a", (object?)avatar ?? DBNull.Value);
        put.ExecuteNonQuery();
        return BizResult.Ok();
    }

    /// <summary>The name as sent, or a refusal that says what is wrong without repeating the name.</summary>
    public static string CheckNickName(JsonNode? node)
    {
        if (node is not JsonValue v || v.GetValueKind() != JsonValueKind.String)
            throw new BizException(RefusedNickName, "The nick name must be a text.");
        var name = v.GetValue<string>();
        if (name.Length == 0) throw new BizException(RefusedNickName, "The nick name is empty.");
        if (name.Length > MaxNickNameLength)
            throw new BizException(RefusedNickName, $"The nick name has {name.Length} characters, more than {MaxNickNameLength}.");
        for (var i = 0; i < name.Length; i++)
        {
            if (name[i] is < ' ' or > '~')
                throw new BizException(RefusedNickName, $"The nick name has a character outside printable ASCII at position {i + 1}.");
        }
        if (name.Trim().Length == 0) throw new BizException(RefusedNickName, "The nick name is only spaces.");
        return name;
    }

    private int CheckAvatar(JsonNode? node)
    {
        var text = node switch
        {
            JsonValue v when v.GetValueKind() == JsonValueKind.String => v.GetValue<string>(),
            JsonValue v when v.GetValueKind() == JsonValueKind.Number => v.ToJsonString(),
            _ => null,
        };
        if (text is null || !int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var icon))
            throw new BizException(RefusedAvatar, "The avatar must be an icon id.");
        if (Portraits.IsEmpty)
            throw new BizException(ResultCodes.InternalError, "The server has no hero portraits; an avatar cannot be checked.");
        if (!Portraits.IsPortrait(icon))
            throw new BizException(RefusedAvatar, $"The icon {icon} is not a hero portrait.");
        return icon;
    }
}
