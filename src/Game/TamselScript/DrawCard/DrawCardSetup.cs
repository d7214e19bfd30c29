using TamselScript.Data;

namespace TamselScript.DrawCard;

/// <summary>Wires the hero draw to a request hub: its saved state takes its login-data slot, the manager its red dot.</summary>
public static class DrawCardSetup
{
    public static DrawCardMgr Install(NetDataManager hub, DrawCardEnvironment? env = null)
    {
        // The root may be set up again on the same hub; the draw keeps its one module there.
        if (DrawCardMgr.Instance is { } present && ReferenceEquals(present.Hub, hub)) return present;
        var data = new NetDataDrawCard();
        var mgr = new DrawCardMgr(hub, data, env);
        mgr.RegisterRedDot();
        data.Subscribe(mgr);
        data.Register(hub);
        DrawCardMgr.Instance = mgr;
        return mgr;
    }
}
