using System.Collections;
using Engine.Objects;
using Engine.Serialization;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>
/// A developer scene part: once the hub has loaded it opens one popup over it, so it can be looked at without
/// playing to it: the new-skill popup of the first hero's next skill ("skill"), or the store's test purchase of the
/// 60-diamond pack ("purchase").
/// </summary>
public sealed class DevPopupShow : Behaviour
{
    [Serialized] public string screen = "skill";

    protected override void OnStart() => StartRoutine(Run());

    private IEnumerator Run()
    {
        yield return DevHubBoot.PutHubAwayWhenReady();
        if (GameEntry.UI is not { } ui) yield break;
        if (screen == "purchase")
        {
            var purchase = ui.OpenFormOfType<FormTestPurchase>();
            yield return null;
            purchase?.Ask("tamsel.diamond.60", "$0.99", static () => { }, static () => { });
            yield break;
        }
        var popup = ui.OpenFormOfType<FormFirstGetSkill>();
        yield return null;
        // The knight at level 3: hero skill 1 went from level 2 to 3.
        popup?.ShowSkill(new Data.HeroData(1, 1001201, 3) { SkillLevels = [3, 2] }, [2, 1]);
    }
}
