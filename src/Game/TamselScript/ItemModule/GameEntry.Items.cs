using TamselScript.AnalyticsModule;
using TamselScript.ItemModule;
using TamselScript.UI;

namespace TamselFramework;

/// <summary>The root's item facade and the services it answers.</summary>
public sealed partial class GameEntry
{
    /// <summary>The item facade answers the other subsystems' counts and grants; its screens are the form system's.</summary>
    private static void InitItems(ItemFactory items)
    {
        GameServices.Rewards = items;
        UIExtension.GetItemCount = id => items.GetItemCount(id);
        ItemServices.Screens = new UIItemScreens();
        GameServices.ShowFormattedTips = static (id, argument) => UIExtension.ShowFormattedTips(id, argument);
    }
}
