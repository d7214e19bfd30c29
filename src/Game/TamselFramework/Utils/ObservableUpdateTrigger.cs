using Engine.Objects;
using R3;

namespace TamselFramework;

/// <summary>
/// Turns an object's frame updates into a stream: one value per update while the object is active. It is added by
/// <see cref="ObservableTriggerExtensions.UpdateAsObservable"/>; destroying it completes the stream.
/// </summary>
public sealed class ObservableUpdateTrigger : Behaviour
{
    private Subject<Unit>? _update;

    public Observable<Unit> UpdateAsObservable() => _update ??= new Subject<Unit>();

    protected override void OnUpdate() => _update?.OnNext(Unit.Default);

    protected override void OnDestroy()
    {
        _update?.OnCompleted();
        _update?.Dispose();
        _update = null;
    }
}

public static class ObservableTriggerExtensions
{
    /// <summary>The per-frame update stream of the component's object (its trigger is added on first use).</summary>
    public static Observable<Unit> UpdateAsObservable(this Component component) =>
        component.SceneObject.GetOrAddComponent<ObservableUpdateTrigger>().UpdateAsObservable();
}
