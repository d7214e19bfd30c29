using System.Numerics;

namespace TamselFramework;

/// <summary>A building title's text id and where its text sits inside the element.</summary>
public sealed class UIBuildingTitleData
{
    public int TitleTextId;
    public Vector2 TitlePosition;
}
