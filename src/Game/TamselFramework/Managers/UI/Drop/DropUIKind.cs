namespace TamselFramework;

/// <summary>The kind of a world-space UI element of the drops overlay; each kind is one bit.</summary>
[Flags]
public enum DropUIKind
{
    None = 0,
    Exp = 128,
    BtnDeliverItem = 32768,
    PopupText = 65536,
    ResurrectionBar = 131072,
    BuildingNewNotice = 262144,
    RewardItem = 524288,
    BuildingTitle = 1048576,
    TileUI = 2097152,
}
