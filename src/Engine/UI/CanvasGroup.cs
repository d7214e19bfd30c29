using Engine.Objects;
using Engine.Serialization;

namespace Engine.UI;

/// <summary>
/// Fades and gates a subtree: its alpha multiplies every graphic under it (0 hides the subtree), and it can make
/// the selectables under it non-interactable and its graphics transparent to the pointer.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    [Serialized] private float m_Alpha = 1f;
    [Serialized] private bool m_Interactable = true;
    [Serialized] private bool m_BlocksRaycasts = true;
    [Serialized] private bool m_IgnoreParentGroups;

    public float Alpha { get => m_Alpha; set => m_Alpha = Math.Clamp(value, 0f, 1f); }
    public bool Interactable { get => m_Interactable; set => m_Interactable = value; }
    public bool BlocksRaycasts { get => m_BlocksRaycasts; set => m_BlocksRaycasts = value; }
    /// <summary>Groups above this one have no effect under it.</summary>
    public bool IgnoreParentGroups { get => m_IgnoreParentGroups; set => m_IgnoreParentGroups = value; }

    protected internal override void OnEnable()
    {
        if (Transform is RectTransform rt) rt._group = this;
    }

    protected internal override void OnDisable()
    {
        if (Transform is RectTransform rt && ReferenceEquals(rt._group, this)) rt._group = null;
    }

    /// <summary>Whether the groups at and above <paramref name="t"/> let selectables be used.</summary>
    internal static bool AllowsInteraction(Transform? t)
    {
        for (; t is not null; t = t.Parent)
        {
            if (t is not RectTransform rt || rt._group is not { } g) continue;
            if (!g.m_Interactable) return false;
            if (g.m_IgnoreParentGroups) return true;
        }
        return true;
    }
}
