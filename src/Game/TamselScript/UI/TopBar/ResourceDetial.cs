using System.Globalization;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using Main;
using TamselFramework;
using TamselScript.ItemModule;

namespace TamselScript.UI;

/// <summary>A top-bar counter of one resource: hidden for id 0, else its count, redrawn when the resource changes.</summary>
public sealed class ResourceDetial : Behaviour
{
    [Serialized] public Label? _txtCount;
    [Serialized] private int m_ResourceId;

    private readonly OnActionHandler _onUpdateBar;
    private CommonEvent? _listening;

    public ResourceDetial() => _onUpdateBar = OnUpdateBar;

    public int ResourceId => m_ResourceId;

    /// <summary>Binds the counter to a resource; 0 hides it.</summary>
    public void SetResource(int resourceId)
    {
        m_ResourceId = resourceId;
        SceneObject.SetActive(resourceId != 0);
        Redraw();
    }

    protected override void OnEnable()
    {
        _listening = ItemServices.Events();
        _listening?.AddListener(ItemEventDefine.UpdateBar, _onUpdateBar);
        Redraw();
    }

    protected override void OnDisable()
    {
        _listening?.RemoveListener(ItemEventDefine.UpdateBar, _onUpdateBar);
        _listening = null;
    }

    private void OnUpdateBar(object? parameter)
    {
        if (parameter is int id && id == m_ResourceId) Redraw();
    }

    private void Redraw()
    {
        if (_txtCount is null || m_ResourceId == 0) return;
        _txtCount.Text = (GameEntry.Item?.GetItemCount(m_ResourceId) ?? 0).ToString(CultureInfo.InvariantCulture);
    }
}
