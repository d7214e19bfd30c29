using System.Numerics;
using Engine.Input;
using Engine.Objects;
using Engine.UI;

namespace Game.Tests.TamselScript.UI;

/// <summary>UI nodes built in code for component tests, and a pointer to drag with, on a <see cref="ContentForms"/> host.</summary>
internal static class UINodes
{
    /// <summary>A node under <paramref name="parent"/>, centred on its anchors unless told otherwise.</summary>
    public static RectTransform Node(string name, Transform parent, Vector2 size, Vector2? anchorMin = null, Vector2? anchorMax = null,
        Vector2? pivot = null, bool active = true)
    {
        var o = new SceneObject(name, typeof(RectTransform));
        if (!active) o.SetActive(false);
        var rt = (RectTransform)o.Transform;
        rt.SetParent(parent, false);
        rt.AnchorMin = anchorMin ?? new Vector2(0.5f, 0.5f);
        rt.AnchorMax = anchorMax ?? new Vector2(0.5f, 0.5f);
        rt.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        return rt;
    }

    public static T Add<T>(RectTransform node) where T : Component, new() => node.SceneObject.AddComponent<T>();

    /// <summary>Presses at a node's centre and moves the pointer by <paramref name="by"/> over a few frames, still held.</summary>
    public static void DragHeld(ContentForms c, RectTransform on, Vector2 by, int steps = 4)
    {
        var start = on.WorldBounds.Center;
        MoveTo(c, start);
        c.Host.SimulatedInput.PressMouse(MouseButton.Left);
        c.Step();
        for (var i = 1; i <= steps; i++)
        {
            MoveTo(c, start + by * (i / (float)steps));
            c.Step();
        }
    }

    public static void Release(ContentForms c)
    {
        c.Host.SimulatedInput.ReleaseMouse(MouseButton.Left);
        c.Step();
    }

    private static void MoveTo(ContentForms c, Vector2 uiPoint) =>
        c.Host.SimulatedInput.MousePosition = new Vector2(uiPoint.X, c.Host.Recorder.Height - uiPoint.Y);
}
