/*
 * Draws one skill level as a cell in a recycled list. SetData only stores the record, and nothing
 * on screen changes until Refresh copies it into the labels and images. Refresh skips unassigned
 * labels and images, so a layout may leave some out. Describe is static and touches no cell state;
 * it turns a level's parameter pairs into one line of text.
 */
using System.Globalization;
using Engine.Rendering;
using Engine.Serialization;
using Engine.UI;

namespace TamselScript.UI;

/// <summary>One level of a hero skill: its title and description, unlocked or locked.</summary>
public sealed class FormSkillCellView : RecyclingCellView
{
    public sealed record CellViewData(string Description, int Level, bool Unlocked);

    private static readonly Color LockedBg = Color.TryParseHex("#FFA1A1A1", out var bg) ? bg : Color.Gray;
    private static readonly Color LockedText = Color.TryParseHex("#FF9C9C9C", out var text) ? text : Color.Gray;

    [Serialized] public Label? Desc;
    [Serialized] public Label? titleLevel;
    [Serialized] public int stringID_level;
    [Serialized] public Image? imgFlag;
    [Serialized] public Image? imgBg;
    [Serialized] public Sprite? spLock;
    [Serialized] public Sprite? spUnlock;
    [Serialized] public Sprite? spBgLock;
    [Serialized] public Sprite? spBgUnlock;

    public CellViewData? Data { get; private set; }

    public void SetData(CellViewData data) => Data = data;

    public void Refresh()
    {
        // Without data the cell keeps whatever it last showed.
        if (Data is not { } data) return;
        if (Desc is not null)
        {
            // Both the locked and the unlocked look are written out in full, because a reused cell
            // may still carry the other one.
            Desc.Text = data.Description;
            Desc.Color = data.Unlocked ? Color.White : LockedText;
        }
        if (imgFlag is not null) imgFlag.Sprite = data.Unlocked ? spUnlock : spLock;
        if (imgBg is not null)
        {
            imgBg.Sprite = data.Unlocked ? spBgUnlock : spBgLock;
            imgBg.Color = data.Unlocked ? Color.White : LockedBg;
        }
        if (titleLevel is not null)
            titleLevel.Text = string.Format(CultureInfo.InvariantCulture, "{0}{1}", UIExtension.GetString(stringID_level), data.Level);
    }

    /// <summary>The texts of a level's kind-11 parameters, each pair adding its separator after the first.</summary>
    public static string Describe(IReadOnlyList<(int Kind, int Value)> pairs)
    {
        var text = new System.Text.StringBuilder();
        foreach (var (kind, value) in pairs)
        {
            // The comma depends on text already written, not on the pair's kind: text "A", another
            // kind, text "B" gives "A,,B", while other kinds ahead of the first text add nothing.
            if (text.Length > 0) text.Append(',');
            if (kind == FormSkill.TextKind) text.Append(UIExtension.GetString(value));
        }
        return text.ToString();
    }
}
