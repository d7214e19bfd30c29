using Engine.Logging;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using TamselScript.UI;

namespace TamselFramework;

/// <summary>
/// A bar across the top of the screen while saves fail: the game server did not take them, they wait to be sent
/// again, and until then what the screen shows is not kept. It takes no click, so the game goes on under it; it goes
/// when every save is through.
/// </summary>
public static class ProgressNotKeptNotice
{
    /// <summary>Its text: the progress is not saved and is sent when the server is back.</summary>
    public const int TextId = 30119;

    private const string FallbackText = "Progress is not being saved: the game server is not answering. It will be sent when the server is back.";

    private static Label? s_label;

    /// <summary>Whether the bar is up now.</summary>
    public static bool IsShown => s_label is { } label && !label.IsDestroyed && label.SceneObject.ActiveSelf;

    /// <summary>The text on the bar; empty when it is not up.</summary>
    public static string Text => IsShown ? s_label!.Text : "";

    public static void Set(bool show)
    {
        if (show == IsShown) return;
        if (!show)
        {
            s_label!.SceneObject.SetActive(false);
            EngineLog.Info("Saves go through again: the progress is kept.");
            return;
        }
        var label = s_label is { } l && !l.IsDestroyed ? l : Build();
        var text = UIExtension.GetString(TextId);
        label.Text = text.Length > 0 ? text : FallbackText;
        label.SceneObject.SetActive(true);
        EngineLog.Warning("Saves are failing: the player is told that progress is not being kept until the server takes them.");
    }

    /// <summary>A new run builds its own bar (the last run's went with its engine).</summary>
    internal static void Forget() => s_label = null;

    private static Label Build()
    {
        var canvas = Canvas.CreateScreenRoot("ProgressNotKept", sortingOrder: short.MaxValue - 1);
        SceneObject.KeepAcrossSceneLoads(canvas.SceneObject);
        var bar = new SceneObject("Bar", typeof(RectTransform));
        bar.Transform.SetParent(canvas.Transform, false);
        var rt = (RectTransform)bar.Transform;
        rt.AnchorMin = new System.Numerics.Vector2(0f, 1f);
        rt.AnchorMax = new System.Numerics.Vector2(1f, 1f);
        rt.Pivot = new System.Numerics.Vector2(0.5f, 1f);
        rt.SizeDelta = new System.Numerics.Vector2(0f, 96f);
        var image = bar.AddComponent<Image>();
        image.Color = new Color(150, 32, 32, 230);
        image.RaycastTarget = false;
        var text = new SceneObject("Text", typeof(RectTransform));
        text.Transform.SetParent(bar.Transform, false);
        var trt = (RectTransform)text.Transform;
        trt.AnchorMin = System.Numerics.Vector2.Zero;
        trt.AnchorMax = System.Numerics.Vector2.One;
        trt.SizeDelta = new System.Numerics.Vector2(-40f, -12f);
        var label = text.AddComponent<Label>();
        label.FontSize = 22f;
        label.Color = new Color(255, 245, 235);
        label.Alignment = TextAnchor.MiddleCenter;
        label.RaycastTarget = false;
        s_label = label;
        return label;
    }
}
