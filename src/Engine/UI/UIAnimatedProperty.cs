namespace Engine.UI;

/// <summary>What a curve of a UI animation drives on its target node.</summary>
public enum UIAnimatedProperty
{
    /// <summary>The node's canvas group alpha, or its graphic's colour alpha when it has no group.</summary>
    Alpha,
    /// <summary>Local scale X and Y together.</summary>
    Scale,
    ScaleX,
    ScaleY,
    /// <summary>Anchored position X.</summary>
    PositionX,
    PositionY,
    /// <summary>Rotation about Z, degrees.</summary>
    RotationZ,
    /// <summary>Size delta X.</summary>
    Width,
    Height,
    ColorR,
    ColorG,
    ColorB,
    /// <summary>An image's fill amount.</summary>
    FillAmount,
    /// <summary>Active when the value is 0.5 or more.</summary>
    Active,
}
