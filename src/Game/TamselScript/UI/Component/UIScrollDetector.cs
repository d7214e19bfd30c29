using Engine.Objects;
using Engine.UI;
using R3;

namespace TamselScript.UI;

/// <summary>True while the player drags the list it sits on (put it on the scroll view's object).</summary>
public sealed class UIScrollDetector : Behaviour, IBeginDragHandler, IEndDragHandler
{
    public ReactiveProperty<bool> IsScrolling { get; } = new(false);

    public void OnBeginDrag(PointerEventData eventData) => IsScrolling.Value = true;

    public void OnEndDrag(PointerEventData eventData) => IsScrolling.Value = false;

    protected override void OnDestroy() => IsScrolling.Dispose();
}
