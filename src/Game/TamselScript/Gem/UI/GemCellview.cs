using Engine.Serialization;
using Engine.UI;

namespace TamselScript.Gem;

/// <summary>A row of the gem screen's grid: gem cards in the list display mode.</summary>
public sealed class GemCellview : RecyclingCellView
{
    [Serialized] public GemDetail[] gems = [];

    /// <summary>Card i shows gem start + i, or hides past the list's end.</summary>
    public void SetGems(IReadOnlyList<GemData> list, int start, Action<Engine.Objects.Transform?, int>? onClick)
    {
        for (var i = 0; i < gems.Length; i++)
        {
            gems[i].OnClick = onClick;
            gems[i].SetData(start + i < list.Count ? list[start + i] : null, true);
        }
    }
}
