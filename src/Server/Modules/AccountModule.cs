using System.Text.Json.Nodes;
using Server.Api;

namespace Server.Modules;

/// <summary>
/// The account's clock members of the login data ("server_time", "register_time") and the clock command
/// "date/sync". Both clocks count whole seconds since 1970-01-01 UTC from the server's clock.
/// </summary>
public sealed class AccountModule : ServerModule
{
    public const string DateSyncCommand = "date/sync";

    public override string Name => "account";

    public override void Register(ServerRegistry registry)
    {
        registry.AddReadOnlyBizHandler(DateSyncCommand, context => BizResult.Ok(new JsonObject
        {
            ["svr_timestamp"] = context.Now.ToUnixTimeSeconds(),
        }));
    }

    public override void FillLoginData(LoginContext context, JsonObject data)
    {
        data["server_time"] = context.Now.ToUnixTimeSeconds();
        using var created = context.CreateCommand("SELECT created_at FROM accounts WHERE uid = $u;");
        created.Parameters.AddWithValue("$u", context.Uid);
        var createdMs = created.ExecuteScalar() is long ms ? ms : context.Now.ToUnixTimeMilliseconds();
        data["register_time"] = createdMs / 1000;
    }
}
