/*
 * Walks the top bar's VIP entry through three states in one run: hidden at first, shown after the
 * feature unlock, hidden again once the no-ads privilege is owned. The order matters, because each
 * state builds on the singletons changed by the step before.
 */
using TamselScript.Data;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.Ad;

/// <summary>The hub's VIP entry shows only while ads are on and the no-ads privilege is not owned.</summary>
public sealed class VipEntryTests : IDisposable
{
    private readonly ContentForms _c = new();

    public void Dispose()
    {
        // The unlock and the privilege live in shared managers and would otherwise leak into later
        // tests.
        NetDataRun.Reset();
        _c.Dispose();
    }

    [Fact]
    public void The_vip_entry_waits_for_the_ads_and_goes_once_they_are_bought_away()
    {
        var bar = _c.UI.OpenFormOfType<FormTopBar>()!;
        _c.Step(3);
        var entry = bar.SceneObject.GetComponentInChildren<VipEntry>(true)!;
        Assert.False(entry.content!.ActiveSelf);

        GameProgressDataMgr.Instance.UnlockFeature(FeatureSwitch.EnableDailyTask);
        // Switching the bar off and on gives the entry a fresh activation, after which it is
        // expected to show the new state.
        bar.SceneObject.SetActive(false);
        bar.SceneObject.SetActive(true);
        _c.Step(2);
        Assert.True(entry.content.ActiveInHierarchy);
        Assert.Contains("VIP", _c.DrawnTexts);

        PrivilegeMgr.Instance.AddPrivilege(PrivilegeMgr.PrivilegeType.NO_AD);
        bar.SceneObject.SetActive(false);
        bar.SceneObject.SetActive(true);
        _c.Step(2);
        Assert.True(entry.OwnsNoAd);
        Assert.False(entry.content.ActiveSelf);
    }
}
