using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using R3;

namespace TamselScript.UI;

/// <summary>A region tab of the teleport list: its map's name, or a lock when no region is left for it.</summary>
public sealed class TeleportToggle : Behaviour
{
    [Serialized] public SceneObject? objLock;
    [Serialized] public Label? title;

    private readonly CompositeDisposable _subscriptions = new();

    public ReactiveProperty<int> TitleStringID { get; } = new(0);
    public ReactiveProperty<bool> ShowLock { get; } = new(false);

    protected override void OnCreate()
    {
        TitleStringID.Subscribe(id =>
        {
            if (id != 0 && title is not null) title.Text = UIExtension.GetString(id);
        }).AddTo(_subscriptions);
        ShowLock.Subscribe(locked =>
        {
            objLock?.SetActive(locked);
            title?.SceneObject.SetActive(!locked);
        }).AddTo(_subscriptions);
    }

    /// <summary>The title again in the current language.</summary>
    public void RefreshTitle()
    {
        if (TitleStringID.Value != 0 && title is not null) title.Text = UIExtension.GetString(TitleStringID.Value);
    }

    protected override void OnDestroy() => _subscriptions.Dispose();
}
