using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using Main;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>
/// A speech bubble over an entity: the text types out a letter at a time, from its first letter on (a bubble is
/// never drawn empty), stays <see cref="HoldSeconds"/>, then "CommonEventDefine.PopupFinish" with the entity id takes
/// it back.
/// </summary>
public sealed class UIPopupText : Behaviour, IDropItemWidget
{
    public const float LetterSeconds = 0.04f;
    public const float HoldSeconds = 2f;
    /// <summary>The bubble fits its text between these widths (room for the text's sides included).</summary>
    public const float MinWidth = 120f, MaxWidth = 320f, SidePadding = 30f;

    [Serialized] public Label? text;

    /// <summary>Lines whose typed prefixes are kept; past it the kept lines are let go and made again as they come.</summary>
    public const int KeptLines = 256;

    // Each line's typed prefixes, made the first time it is shown: the same chatter comes back often, and typing it
    // again then makes no new strings. Keyed by the whole text, so a line in another language has prefixes of its own.
    private static readonly Dictionary<string, string[]> s_prefixes = new(StringComparer.Ordinal);

    private string _full = "";
    private string[] _typed = [""];
    private float _time = -1f;

    public int Entity { get; private set; }
    public DropUIKind WidgetKind => DropUIKind.PopupText;
    public int EntityId => Entity;
    public string Shown => text?.Text ?? "";

    public void ShowTyping(int entityId, string value)
    {
        Entity = entityId;
        _full = value;
        _typed = PrefixesOf(value);
        _time = 0f;
        SceneObject.SetActive(true);
        FitTo(value);
        if (text is not null) text.Text = _typed[Math.Min(1, value.Length)];
    }

    /// <summary>A short line gets a small bubble: bubbles over heroes standing side by side overlap less.</summary>
    private void FitTo(string value)
    {
        if (text is null || Transform is not RectTransform root) return;
        text.Text = value;
        var width = Math.Clamp(text.PreferredWidth + SidePadding, MinWidth, MaxWidth);
        root.SizeDelta = new System.Numerics.Vector2(width, root.SizeDelta.Y);
        if (text.Transform is RectTransform box) box.SizeDelta = new System.Numerics.Vector2(width - SidePadding, box.SizeDelta.Y);
    }

    protected override void OnUpdate()
    {
        if (_time < 0f) return;
        _time += Engine.Timing.Time.DeltaTime;
        var letters = Math.Min(_full.Length, 1 + (int)(_time / LetterSeconds));
        if (text is not null && text.Text.Length != letters) text.Text = _typed[letters];
        if (_time < _full.Length * LetterSeconds + HoldSeconds) return;
        _time = -1f;
        GameEntry.Event?.CommonEvent.DispatchValue(CommonEventDefine.PopupFinish, Entity);
    }

    /// <summary>The line's first 0, 1, … all letters (the same strings each time the line is shown).</summary>
    public static string[] PrefixesOf(string line)
    {
        // Locked: a battle readies its skills' lines as they are given, and battles may step on other threads.
        lock (s_prefixes)
        {
            if (s_prefixes.TryGetValue(line, out var kept)) return kept;
            if (s_prefixes.Count >= KeptLines) s_prefixes.Clear();
            var typed = new string[line.Length + 1];
            for (var i = 0; i < line.Length; i++) typed[i] = line[..i];
            typed[line.Length] = line;
            s_prefixes[line] = typed;
            return typed;
        }
    }

    public void SetState(int state) { }

    public void HideWidget()
    {
        _time = -1f;
        SceneObject.SetActive(false);
    }
}
