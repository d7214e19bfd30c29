namespace Engine.UI;

/// <summary>Runs layout now instead of before the next draw.</summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out every live layout group and fitter (including those under <paramref name="root"/>).</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root) => UISystem.Current.Layout.Run();
}
