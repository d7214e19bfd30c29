using Engine.Objects;

namespace TamselScript.WorldModule.Edit;

/// <summary>A map area's handle while editing: while selected in an editor it asks its provider to draw. Nothing in play.</summary>
public sealed class MapAreaEditHandle : Behaviour
{
    public IAreaEditdDrawer? DataProvider { get; set; }

    /// <summary>An editor's selection of the handle: the provider draws.</summary>
    public void OnSelectedDraw() => DataProvider?.Draw();
}
