using Server.Api;
using Server.Modules;
using Server.Modules.Bag;
using Server.Modules.DailyTask;
using Server.Modules.Enchant;
using Server.Modules.Equip;
using Server.Modules.Fund;
using Server.Modules.Gem;
using Server.Modules.Guide;
using Server.Modules.Hero;
using Server.Modules.Mail;
using Server.Modules.Profile;
using Server.Modules.Ranking;
using Server.Modules.Store;
using Server.Storage;

namespace Server;

/// <summary>The modules every game server runs; each feature's module is added here.</summary>
public static class ServerModules
{
    public static IEnumerable<ServerModule> CreateDefault(ServerSettings? settings = null)
    {
        // Shipped tables carry digests: a table missing, cut or changed stops here, before any is read.
        if (settings?.TablesPath is { } folder && Directory.Exists(folder)) Shared.TableDigests.Verify(folder);
        var tables = GameTables.Load(settings?.TablesPath);
        var items = ItemTable.Load(settings?.TablesPath);
        var equipment = EquipTables.Load(settings?.TablesPath);
        yield return new CoreModule();
        yield return new AccountModule();
        yield return new MiscModule(camp: Modules.Camp.CampLevels.Load(settings?.TablesPath));
        yield return new MapModule();
        yield return new TaskModule(tables);
        yield return new DungeonModule(tables);
        yield return new BoxModule(tables);
        yield return new BagModule(items);
        yield return new EquipModule(equipment);
        yield return new GemModule(equipment);
        yield return new EnchantModule(equipment);
        yield return new RateModule();
        yield return new AdModule(tables.AdWatchLimits, tables.AdCooldowns);
        yield return new ProfileModule(PortraitTable.Load(settings?.TablesPath));
        yield return new HeroModule(HeroTable.Load(settings?.TablesPath));
        yield return new MailModule(settings is null ? MailTemplate.Welcome : settings.WelcomeMail);
        yield return new DailyTaskModule(DailyTaskTables.Load(settings?.TablesPath));
        yield return new GuideModule();
        yield return new RankingModule(settings is null ? RankingRival.Default : settings.RankingRivals, DungeonScoreBounds.Load(settings?.TablesPath));
        var shop = ShopTable.Load(settings?.TablesPath);
        yield return new StoreModule(shop, settings is null ? new ReceiptSigner(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32)) : ReceiptSigner.FromSettings(settings),
            settings?.SandboxPurchases ?? false, settings?.ReceiptLifetime ?? TimeSpan.FromHours(72));
        yield return new CheckInModule(shop);
        yield return new FundModule(FundTable.Load(settings?.TablesPath));
    }
}
