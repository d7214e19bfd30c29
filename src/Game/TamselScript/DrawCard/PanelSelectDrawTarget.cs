using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using R3;
using TamselFramework;
using TamselScript.UI;

namespace TamselScript.DrawCard;

/// <summary>
/// The legend target panel inside the draw screen: every legend card of the draw (quality 4), the current target
/// marked; a click makes the card the target, which the draw data saves. The list is built once.
/// </summary>
public sealed class PanelSelectDrawTarget : Behaviour
{
    public const int LegendQuality = 4;

    [Serialized] public SceneObject? selectionTemplate;
    [Serialized] public Transform? parent;
    [Serialized] public UIAnimButton? btnClose;
    [Serialized] public Button? bg;
    [Serialized] public Label? title;
    [Serialized] public int stringIdTitle;

    private IDisposable? _subscription;

    public List<DrawTargetSelection> Selections { get; } = new();
    public bool Built { get; private set; }
    /// <summary>The saved legend target; the draw data's unless a test gives its own.</summary>
    public ReactiveProperty<int>? Target { get; set; }

    private ReactiveProperty<int>? TargetValue => Target ??= DrawCardMgr.Instance?.Data.DrawAccumulateTarget;

    protected override void OnCreate()
    {
        bg?.OnClick.AddListener(Close);
        btnClose?.SetClickAction(Close);
    }

    protected override void OnStart()
    {
        _subscription = TargetValue?.Where(static t => t > 0).Subscribe(_ => RefreshPicks());
        Build();
    }

    /// <summary>One entry per legend card, in table order.</summary>
    public void Build()
    {
        if (Built) return;
        var tables = DataTableManager.Instance;
        if (selectionTemplate is not null && tables?.Draw_CardConfig is { } cards)
            foreach (var row in cards.GetList())
            {
                if (row.Rarity != LegendQuality) continue;
                var copy = SceneObject.Instantiate(selectionTemplate, parent ?? Transform);
                copy.SetActive(true);
                if (copy.GetComponent<DrawTargetSelection>() is not { } entry) continue;
                Selections.Add(entry);
                var item = tables.Sys_ItemId?.Get(row.ItemId, log: false);
                entry.SetHero(item is null ? 0 : ItemModule.ItemTools.LinkIdOf(item));
                entry.Id = row.Id;
                entry.OnClick = OnSelectionClicked;
            }
        RefreshPicks();
        Built = true;
    }

    protected override void OnEnable()
    {
        if (Built) RefreshPicks();
        if (title is not null && stringIdTitle != 0) title.Text = UIExtension.GetString(stringIdTitle);
    }

    public void RefreshPicks()
    {
        var t = TargetValue?.Value ?? 0;
        foreach (var s in Selections) s.SetPicked(s.Id == t);
    }

    public void Close() => SceneObject.SetActive(false);

    public void OnSelectionClicked(int id)
    {
        if (TargetValue is { } target) target.Value = id;
    }

    protected override void OnDestroy() => _subscription?.Dispose();
}
