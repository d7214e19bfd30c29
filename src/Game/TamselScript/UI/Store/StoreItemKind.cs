namespace TamselScript.UI;

/// <summary>An entry inside a store tab that a jump can bring into view.</summary>
public enum StoreItemKind
{
    None = 0,
    ResDiamond = 101,
    ResCoin = 102,
    ResWood = 103,
    VipAd = 202,
    VipDog = 203,
    VipAxe = 204,
    PackDaily = 301,
    PackWeekly = 302,
    ChargeDiamond = 501,
}
