/*
 * Selects which notice FormTips.ShowTip plays; only ItemTips uses the count.
 */
namespace TamselScript.UI;

public enum TipsKind { MapTips = 0, ItemTips = 1, CommonTips = 2, Equips = 3 }
