using System.Numerics;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using R3;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>A building's level title over its roof; it follows the language.</summary>
public sealed class UIBuildingTitle : Behaviour, IDropItemWidget, IBtnEntityClick
{
    [Serialized] public Label? levelTitle;

    private IDisposable? _language;

    public int TextId { get; private set; }
    public int Id { get; set; }
    public DropUIKind WidgetKind => DropUIKind.BuildingTitle;
    public int EntityId => Id;
    public string Text => levelTitle?.Text ?? "";

    // Subscribed as the view is first enabled: a view kept ready with the map (enabled, then hidden) makes nothing at
    // its first show.
    protected override void OnEnable() => _language ??= GameEntry.CurrLanguage.Subscribe(_ => SetTitleText(TextId));

    protected override void OnDestroy() => _language?.Dispose();

    public void Setup() { }
    public void Refresh() { }

    public void SetTitleText(int id)
    {
        if (id == 0 || levelTitle is null) return;
        levelTitle.Text = UIExtension.GetString(id);
        TextId = id;
    }

    public void SetTitlePosition(Vector2 position)
    {
        if (levelTitle?.Transform is RectTransform rt) rt.AnchoredPosition = position;
    }

    public void SetState(int state)
    {
        if (state == -1) Id = -1;
    }

    public void HideWidget() => SceneObject.SetActive(false);
}
