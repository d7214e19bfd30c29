using TamselScript.FakeServerLogic;

namespace TamselScript.Data;

/// <summary>The singletons of the login and the synced saves, forgotten together for a new run in the same process (tests).</summary>
internal static class NetDataRun
{
    public static void Reset()
    {
        DateTimeMgr.ResetInstance();
        FakeServer.ResetInstance();
        TamselScript.DrawCard.DrawCardMgr.Instance = null;
        PrivilegeMgr.ResetInstance();
        LocalStorageMgr.ResetInstance();
        LoginService.ResetInstance();
        NetDataManager.ResetInstance();
        Equip.EquipSetup.Reset();
        HeroSetup.Reset();
    }
}
