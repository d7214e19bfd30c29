namespace Engine.Rendering;

/// <summary>Named draw layers in back-to-front order; unknown names draw with "Default".</summary>
public static class SortingLayers
{
    private static readonly List<string> s_layers = new() { "Default" };

    public static IReadOnlyList<string> Names => s_layers;

    /// <summary>Replaces the layer list (back to front). "Default" is added at the front when missing.</summary>
    public static void Define(IEnumerable<string> backToFront)
    {
        s_layers.Clear();
        s_layers.AddRange(backToFront.Distinct());
        if (!s_layers.Contains("Default")) s_layers.Insert(0, "Default");
    }

    public static int OrderOf(string? name)
    {
        if (string.IsNullOrEmpty(name)) return s_layers.IndexOf("Default");
        var i = s_layers.IndexOf(name);
        return i >= 0 ? i : s_layers.IndexOf("Default");
    }
}
