using System.Numerics;
using Engine.Objects;

namespace TamselScript.UI;

/// <summary>Marks a live cell of a <see cref="UIScroller"/> or <see cref="UIMultiScroller"/> with the entry it shows.</summary>
public sealed class UIScrollIndex : Behaviour
{
    public int Index { get; private set; } = -1;

    public void Place(int index, Vector3 localPosition)
    {
        Index = index;
        Transform.LocalPosition = localPosition;
    }
}
