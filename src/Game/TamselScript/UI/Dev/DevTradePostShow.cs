using System.Collections;
using System.Numerics;
using Engine.Input;
using Engine.Objects;
using Engine.Routines;
using Engine.Tweening;
using TamselFramework;
using TamselScript.Command;

namespace TamselScript.UI;

/// <summary>
/// A developer scene part: once the hub has loaded, shows the trading post and announces three new entries at
/// once, which play one after another and fly to their side-bar entries; the list then scrolls down and back so
/// its cells recycle. Key N announces the three again.
/// </summary>
public sealed class DevTradePostShow : Behaviour
{
    public const int HeadlineId = 32101;
    public const int NewRouteId = 32107;
    public const float ScrollSeconds = 5f;
    public const float ScrollDistance = 1500f;

    private static readonly (int Icon, int Title, int Head)[] s_notices =
    [
        (1000, 32103, HeadlineId),
        (1004, 32104, HeadlineId),
        (1013, NewRouteId, 0),
    ];

    private FormDevTradePost? _form;

    protected override void OnStart() => StartRoutine(Run());

    protected override void OnUpdate()
    {
        if (_form is not null && Input.GetKeyDown(Key.N)) Announce(_form);
    }

    private IEnumerator Run()
    {
        yield return new WaitUntil(() => DevHubBoot.Instance is { Ready: true } || DevHubBoot.Instance?.Error is not null);
        var ui = GameEntry.UI;
        if (ui is null) yield break;
        ui.CloseFormByName(DevHubBoot.HubFormName);
        _form = ui.OpenFormOfType<FormDevTradePost>();
        if (_form is null) yield break;
        yield return null;
        yield return null;
        Announce(_form);
        var content = _form.list?.ScrollRect?.Content;
        while (EngineObject.IsAlive(content) && EngineObject.IsAlive(_form))
        {
            yield return new WaitSeconds(4f);
            yield return Scroll(content!, ScrollDistance);
            yield return new WaitSeconds(1.5f);
            yield return Scroll(content!, 0f);
        }
    }

    private static IEnumerator Scroll(Engine.UI.RectTransform content, float y)
    {
        var tween = Tweens.To(() => content.AnchoredPosition, v => { if (EngineObject.IsAlive(content)) content.AnchoredPosition = v; },
            new Vector2(content.AnchoredPosition.X, y), ScrollSeconds).SetEase(Ease.InOutQuad).SetTarget(content);
        yield return new WaitWhile(() => tween.IsActive && !tween.IsComplete);
    }

    private static void Announce(FormDevTradePost form)
    {
        for (var i = 0; i < s_notices.Length; i++)
        {
            var (icon, title, head) = s_notices[i];
            new CommandEntryUnlock(icon, title, head, form.EntryPoint(i), null).Execute();
        }
    }
}
