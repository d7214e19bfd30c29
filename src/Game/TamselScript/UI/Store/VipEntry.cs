using Engine.Objects;
using Engine.Serialization;
using R3;
using TamselScript.Data;

namespace TamselScript.UI;

/// <summary>
/// The hub's entry to the store's VIP cards (the one that buys the ads away): shown only while ads are on (the ad
/// feature unlocked) and the player does not own the no-ads privilege yet.
/// </summary>
public class VipEntry : Behaviour
{
    /// <summary>What shows or hides; the entry itself stays enabled so it is asked again whenever it is shown.</summary>
    [Serialized] public SceneObject? content;

    private IDisposable? _unlockWatch;

    /// <summary>Whether the no-ads privilege was owned when the entry was last shown.</summary>
    public bool OwnsNoAd { get; private set; }

    protected override void OnEnable()
    {
        Refresh();
        _unlockWatch?.Dispose();
        // The ad feature can unlock while the hub is up.
        _unlockWatch = GameProgressDataMgr.Instance.LastUnlockedFeature.Where(static f => f == FeatureSwitch.EnableDailyTask).Subscribe(_ => Refresh());
    }

    protected override void OnDisable()
    {
        _unlockWatch?.Dispose();
        _unlockWatch = null;
    }

    public void Refresh()
    {
        OwnsNoAd = PrivilegeMgr.Instance.HasPrivilege(PrivilegeMgr.PrivilegeType.NO_AD);
        var adsOn = GameProgressDataMgr.Instance.IsFeatureUnlocked(FeatureSwitch.EnableDailyTask);
        content?.SetActive(adsOn && !OwnsNoAd);
    }
}
