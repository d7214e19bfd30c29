namespace Engine.Rendering;

/// <summary>Named draw layers in back-to-front order; unknown names draw with "Default".</summary>
public static class SortingLayers
{
    private static readonly List<string> s_layers = new() { "Default" };
    private static readonly HashSet<string> s_ySortedNames = new();
    private static bool[] s_ySorted = new bool[1];

    public static IReadOnlyList<string> Names => s_layers;

    /// <summary>Replaces the layer list (back to front). "Default" is added at the front when missing.</summary>
    public static void Define(IEnumerable<string> backToFront)
    {
        s_layers.Clear();
        s_layers.AddRange(backToFront.Distinct());
        if (!s_layers.Contains("Default")) s_layers.Insert(0, "Default");
        RebuildYSorted();
        Version++;
    }

    /// <summary>Goes up each time the layers are defined anew, so an order looked up before is looked up again.</summary>
    internal static int Version { get; private set; }

    /// <summary>
    /// Makes every renderer in the layer sort by its world y within its order (higher first, so what stands lower on
    /// screen draws later). One switch per layer, so all world objects in it agree.
    /// </summary>
    public static void SetYSorted(string name, bool ySorted = true)
    {
        if (ySorted) s_ySortedNames.Add(name);
        else s_ySortedNames.Remove(name);
        RebuildYSorted();
    }

    public static bool IsYSorted(string name) => s_ySortedNames.Contains(name);

    /// <summary>By layer index (<see cref="OrderOf"/>).</summary>
    public static bool IsYSorted(int order) => (uint)order < (uint)s_ySorted.Length && s_ySorted[order];

    private static void RebuildYSorted()
    {
        var flags = new bool[s_layers.Count];
        for (var i = 0; i < flags.Length; i++) flags[i] = s_ySortedNames.Contains(s_layers[i]);
        s_ySorted = flags;
    }

    public static int OrderOf(string? name)
    {
        if (string.IsNullOrEmpty(name)) return s_layers.IndexOf("Default");
        var i = s_layers.IndexOf(name);
        return i >= 0 ? i : s_layers.IndexOf("Default");
    }
}
