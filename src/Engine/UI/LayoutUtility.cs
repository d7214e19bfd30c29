/*
 * Answers what size a node wants by polling the enabled layout elements among its components. All
 * the size getters go through Get, which picks one winner per property, so a node's minimum and
 * preferred width may come from different components. Nothing is cached, so results are only as
 * fresh as the elements' last calculated values.
 */
using Engine.Objects;

namespace Engine.UI;

/// <summary>Reads the layout sizes of a node from its layout elements.</summary>
public static class LayoutUtility
{
    public static float GetMinWidth(RectTransform rt) => Get(rt, 0, 0f);
    /// <summary>
    /// Preferred is never reported below the minimum: minimum 80 with preferred 50 gives 80.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rt) => MathF.Max(Get(rt, 0, 0f), Get(rt, 1, 0f));
    public static float GetFlexibleWidth(RectTransform rt) => Get(rt, 2, 0f);
    public static float GetMinHeight(RectTransform rt) => Get(rt, 3, 0f);
    public static float GetPreferredHeight(RectTransform rt) => MathF.Max(Get(rt, 3, 0f), Get(rt, 4, 0f));
    public static float GetFlexibleHeight(RectTransform rt) => Get(rt, 5, 0f);

    public static float GetMinSize(RectTransform rt, int axis) => axis == 0 ? GetMinWidth(rt) : GetMinHeight(rt);
    public static float GetPreferredSize(RectTransform rt, int axis) => axis == 0 ? GetPreferredWidth(rt) : GetPreferredHeight(rt);
    public static float GetFlexibleSize(RectTransform rt, int axis) => axis == 0 ? GetFlexibleWidth(rt) : GetFlexibleHeight(rt);

    /// <summary>True when a live layout element on the node asks groups to skip it.</summary>
    public static bool IsIgnored(RectTransform rt)
    {
        // One enabled ignorer is enough; a disabled one has no say.
        var comps = rt.SceneObject.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutIgnorer { IgnoreLayout: true } && comps[i] is Behaviour { IsActiveAndEnabled: true }) return true;
        return false;
    }

    private static float Get(RectTransform rt, int property, float fallback)
    {
        var comps = rt.SceneObject.Components;
        var best = fallback;
        // Starts at the lowest int so that an element with a negative priority can still replace
        // the fallback.
        var bestPriority = int.MinValue;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e || comps[i] is not Behaviour { IsActiveAndEnabled: true }) continue;
            var v = property switch
            {
                0 => e.MinWidth,
                1 => e.PreferredWidth,
                2 => e.FlexibleWidth,
                3 => e.MinHeight,
                4 => e.PreferredHeight,
                _ => e.FlexibleHeight,
            };
            // Skipped before its priority counts, so a high-priority element with no opinion does
            // not block lower ones.
            if (v < 0f) continue;
            var p = e.LayoutPriority;
            // Priority outranks size: 50 at priority 1 beats 200 at priority 0, whichever comes
            // first, while 50 and 70 both at priority 1 give 70.
            if (p > bestPriority) { best = v; bestPriority = p; }
            else if (p == bestPriority && v > best) best = v;
        }
        return best;
    }
}
