using Server.Api;
using Server.Modules;
using Server.Storage;

namespace Server;

/// <summary>The modules every game server runs; each feature's module is added here.</summary>
public static class ServerModules
{
    public static IEnumerable<ServerModule> CreateDefault()
    {
        yield return new CoreModule();
        yield return new AccountModule();
        yield return new MiscModule();
    }
}
