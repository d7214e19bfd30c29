using Engine.Serialization;
using Engine.UI;
using R3;
using TamselFramework;
using TamselScript.WorldModule;

namespace TamselScript.UI;

/// <summary>The overview of every dungeon kind, one card each; arriving on another map closes it.</summary>
public class FormDungeonGather : UIFormBase
{
    /// <summary>A map entered this long after the first frame closes the overview; the report at subscription is older.</summary>
    public const float CloseAfterSeconds = 2f;

    [Serialized] public UIAnimButton? _btnClose;
    [Serialized] public FormDungeonGatherCellView[] formDungeonGatherCellViews = [];

    private float _firstFrameAt = -1f;
    private IDisposable? _entered;

    public IReadOnlyList<FormDungeonGatherCellView> Cards => formDungeonGatherCellViews;

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        if (_firstFrameAt < 0f)
        {
            _firstFrameAt = Engine.Timing.Time.TimeSinceStart;
            _btnClose?.SetClickAction(Close);
            _entered = WorldManager.Current?.MapEntered.Subscribe(OnMapEntered);
        }
        foreach (var card in formDungeonGatherCellViews)
        {
            card.SetOwner(this);
            card.Show(static id => GameEntry.Mission?.IsFinished(id) ?? false);
        }
    }

    public override void OnLocalized()
    {
        base.OnLocalized();
        foreach (var card in formDungeonGatherCellViews) card.Localize();
    }

    private void OnMapEntered(bool entered)
    {
        if (entered && IsActive() && Engine.Timing.Time.TimeSinceStart - _firstFrameAt > CloseAfterSeconds) Close();
    }

    public override void OnDestroyed()
    {
        _entered?.Dispose();
        base.OnDestroyed();
    }
}
