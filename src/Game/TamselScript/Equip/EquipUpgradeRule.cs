// The one rule of an equipment upgrade. This file is compiled into the game and into the game server (linked
// by Server.csproj), so what the client checks is what the server charges; it uses nothing but the base library.
using System.Globalization;

#if TAMSEL_SERVER
namespace Server.Modules.Equip;
#else
namespace TamselScript.Equip;
#endif

/// <summary>
/// An upgrade of a piece of equipment costs what the Equip_Upgrade row of its current wear level names: the
/// first "(item id,amount)" group of the row's cost, the amount truncated to a whole number. One upgrade raises
/// both the level and the wear level by <see cref="LevelStep"/>. A wear level without a row, or a cost that is not
/// a positive amount of an item, cannot be upgraded.
/// </summary>
public static class EquipUpgradeRule
{
    public const int LevelStep = 5;

    /// <summary>The charge of a row's cost text; false when it names no positive amount of an item.</summary>
    public static bool TryParseCost(string? costText, out int itemId, out int amount)
    {
        itemId = 0;
        amount = 0;
        if (string.IsNullOrEmpty(costText)) return false;
        var open = costText.IndexOf('(');
        var close = open < 0 ? -1 : costText.IndexOf(')', open + 1);
        if (close < 0) return false;
        var parts = costText.Substring(open + 1, close - open - 1).Split(',');
        if (parts.Length < 2) return false;
        if (!int.TryParse(parts[0].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out itemId)) return false;
        if (!double.TryParse(parts[1].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || double.IsNaN(value)) return false;
        amount = value >= int.MaxValue ? int.MaxValue : value <= int.MinValue ? int.MinValue : (int)value;
        return itemId > 0 && amount > 0;
    }
}
