/*
 * Fills a panel with the texts, icon and stat bars of one piece of equipment. SetEquip copies the
 * values of an owned record, while SetPreview takes them as arguments and sets Uid to 0; both end
 * in Refresh, and a Uid other than 0 is what marks an owned piece there. Refresh draws the common
 * parts, then hands over to DrawWeapon or DrawArmour, which read stats from the record or
 * calculate them for a preview. Those two fill the bars from the top and hide the remaining ones.
 * The static StatLines gives similar figures as text, without touching a panel.
 */
using System.Globalization;
using Engine.Logging;
using Engine.Objects;
using Engine.Rendering;
using Engine.Serialization;
using Engine.UI;
using R3;
using TamselFramework;
using TamselScript.Battle;
using TamselScript.Data;
using TamselScript.ItemModule;
using TamselScript.UI;

namespace TamselScript.Equip;

/// <summary>
/// The panel describing one piece of equipment: its slot, level, quality, name, tier texts, main attribute and up
/// to three stat bars, for an owned record (by uid) or for a preview built from display values.
/// </summary>
public sealed class EquipDescription : Behaviour
{
    public const int AttackText = 10065;
    public const int AttackSpeedText = 10067;
    public const int RangeText = 10068;
    public const int MaxHpText = 10076;
    public const int DamageRateText = 10079;

    /// <summary>
    /// Both arrays are indexed by quality minus one and must keep the same length, since
    /// QualityText reads them with one index.
    /// </summary>
    public static readonly int[] QualityTexts = [30039, 30040, 30041, 30042, 30089];
    public static readonly string[] QualityColours = ["#e6eeff", "#3ec7ff", "#cc46ff", "#ff8029", "#ff0000"];
    private static readonly Color TierGrey = Color.FromFloats(0.5f, 0.5f, 0.5f, 1f);

    [Serialized] public FormBagRowCellView? _icon;
    [Serialized] public Label? _level;
    [Serialized] public Label? _mainAttribute;
    [Serialized] public Label? _quality;
    [Serialized] public Label? _name;
    [Serialized] public Label[] _numberProps = [];
    [Serialized] public EnchantDetail[] _enchants = [];
    [Serialized] public Slider[] _silders = [];
    [Serialized] public Label[] _sildersTitle = [];
    [Serialized] public Label[] _sildersValue = [];
    [Serialized] public SceneObject? _isEquipIcon;
    [Serialized] public RectTransform? AttributesLayoutRect;
    [Serialized] public List<I18NText> i18NTexts = new();

    private IDisposable? _language;

    public int Uid { get; private set; }
    /// <summary>
    /// StatLevel feeds the stat formulas, while ShownLevel is only displayed; for an owned piece
    /// they come from Level and WearLevel and may differ.
    /// </summary>
    public int StatLevel { get; private set; }
    public int ShownLevel { get; private set; }
    public int Quality { get; private set; }
    public int TemplateId { get; private set; }
    public int Star { get; private set; }
    public IReadOnlyList<EnchantDetail> Enchants => _enchants;

    /// <summary>The number of stat bars the last redraw showed.</summary>
    public int ShownBars { get; private set; }

    protected override void OnStart()
    {
        Refresh();
        // Subscribing also delivers the current language at once, so the fixed texts are localized
        // here and again after each change.
        _language = GameEntry.CurrLanguage.Subscribe(_ => UIFormBase.LocalizeTexts(i18NTexts));
    }

    protected override void OnDestroy() => _language?.Dispose();

    private static RoleEquipService Equips => RoleEquipService.Instance;

    public void SetEquip(int uid)
    {
        Uid = uid;
        if (Equips.GetEquip(uid) is not { } record) return;
        (StatLevel, ShownLevel, TemplateId, Quality, Star) = (record.Level, record.WearLevel, record.TemplateId, record.Quality, record.Star);
        Refresh();
    }

    /// <summary>The owned piece; the compare flag is what callers pass, the panel draws the same either way.</summary>
    public void ShowOwnedEquip(int uid, bool compare) => SetEquip(uid);

    public void SetPreview(int statLevel, int shownLevel, int quality, int templateId, int star)
    {
        (Uid, StatLevel, ShownLevel, Quality, TemplateId, Star) = (0, statLevel, shownLevel, quality, templateId, star);
        Refresh();
    }

    /// <summary>
    /// The item data has one level, which serves both as the stat level and as the shown one.
    /// </summary>
    public void ShowEquipData(EquipItemData data, bool flag) => SetPreview(data.Level, data.Level, data.Quality, data.TemplateId, data.Star);

    public static Equip_TemplateEntity? Template(int id)
    {
        var row = DataTableManager.Instance?.Equip_Template?.Get(id, log: false);
        if (row is null) EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "Equip_TemplateDBModel not found {0}", id));
        return row;
    }

    /// <summary>
    /// Qualities count from 1: quality 3 takes index 2, that is text 30041 in "#cc46ff". Anything
    /// outside 1 to 5 gives an empty string instead of an index error.
    /// </summary>
    public static string QualityText(int quality) =>
        quality is >= 1 and <= 5 ? UIExtension.ColorText(UIExtension.Localize(QualityTexts[quality - 1]), QualityColours[quality - 1]) : "";

    /// <summary>
    /// The fixed culture keeps the decimal point the same whatever the device's region is.
    /// </summary>
    public static string Number(float value) => value.ToString(CultureInfo.GetCultureInfo("en-US"));

    public void Refresh()
    {
        // Nothing bound yet (a panel's first frame before its popup is given a piece): nothing to draw or report.
        if (_name is null || TemplateId == 0) return;
        if (Template(TemplateId) is not { } template) return;
        var items = DataTableManager.Instance?.Sys_ItemId;
        var itemRow = items?.Get(template.ItemId, log: false);
        if (_level is not null) _level.Text = UIExtension.LevelShort(ShownLevel);
        if (_quality is not null) _quality.Text = QualityText(Quality);
        _name.Text = ItemTools.ItemName(itemRow);
        for (var i = 0; i < _numberProps.Length; i++)
        {
            var line = _numberProps[i];
            // The map's keys count tiers from 1 while the labels count from 0. A tier without a
            // text hides its label, which a later piece may show again.
            if (!template.QualityDescIdMap.TryGetValue(i + 1, out var textId))
            {
                line.SceneObject.SetActive(false);
                continue;
            }
            line.SceneObject.SetActive(true);
            line.Text = UIExtension.Localize(textId);
            // Tiers up to the piece's quality get their own colour and the rest are grey: at
            // quality 3, indices 0 to 2 are coloured and 3 onward are grey. A tier past the colour
            // list, or a colour that fails to parse, is grey as well.
            line.Color = i >= Quality ? TierGrey : (i < QualityColours.Length && Color.TryParseHex(QualityColours[i], out var c) ? c : TierGrey);
        }
        // Labels were just shown, hidden and given new text, so the layout is rebuilt now rather
        // than left with its former sizes.
        if (AttributesLayoutRect is not null) LayoutRebuilder.ForceRebuildLayoutImmediate(AttributesLayoutRect);
        SetSlot(template);
        if (IsWeapon(template)) DrawWeapon(template);
        else DrawArmour(template);
        // The worn mark needs an owned piece; a preview never shows it.
        _isEquipIcon?.SetActive(Uid != 0 && Equips.IsEquipped(Uid));
    }

    /// <summary>A weapon by its flag column, or by its item's slot when the flag is left empty.</summary>
    public static bool IsWeapon(Equip_TemplateEntity template) =>
        template.Param2 != 0 || ItemRowFacts.Slot(DataTableManager.Instance?.Sys_ItemId?.Get(template.ItemId, log: false)) == ItemDefine.EquipSlot.Weapon;

    private void SetSlot(Equip_TemplateEntity template)
    {
        if (_icon is null) return;
        // An owned piece is identified by its uid. A preview has none, so its level, quality, star
        // and template travel along in EquipData.
        _icon.SetItem(Uid != 0
            ? new ItemDataObj(template.ItemId, Uid, 1, 0)
            : new ItemDataObj(template.ItemId, 0, 1, 0) { EquipData = new EquipItemData(ShownLevel, Quality, Star, TemplateId) });
    }

    private void DrawArmour(Equip_TemplateEntity template)
    {
        int hp;
        if (Uid != 0)
        {
            if (Equips.GetEquip(Uid) is not { } record) return;
            hp = (int)record.MaxHp;
        }
        else hp = (int)NumbersDataFactory.CalcEquipMAXHP(StatLevel, Quality, template.AttributeId);
        var n = 0;
        // The bar's upper limit is the value itself, so any positive HP fills it; the minimum of 1
        // keeps the range valid when HP is 0.
        Bar(ref n, hp, 0, Math.Max(1, hp), UIExtension.Localize(MaxHpText), hp.ToString(CultureInfo.InvariantCulture));
        HideBarsFrom(n);
        if (_mainAttribute is not null) _mainAttribute.Text = string.Format(CultureInfo.InvariantCulture, "{0} +{1}", UIExtension.Localize(MaxHpText), hp);
    }

    private void DrawWeapon(Equip_TemplateEntity template)
    {
        int attack;
        float speed;
        if (Uid != 0)
        {
            if (Equips.GetEquip(Uid) is not { } record) return;
            (attack, speed) = (record.Atk, record.AtkSpeed);
        }
        else
        {
            attack = (int)NumbersDataFactory.CalcEquipATK(StatLevel, Quality, template.AttributeId);
            speed = NumbersDataFactory.CalcEquipATKSpeed(StatLevel, Quality, template.AttributeId);
        }
        if (attack != 0 && _mainAttribute is not null)
            _mainAttribute.Text = string.Format(CultureInfo.InvariantCulture, "{0} +{1}", UIExtension.Localize(AttackText), attack);
        var n = 0;
        if (SkillParams(template, Quality) is { } skill)
        {
            var r = skill.AtkDistance(StatLevel);
            // The usual scale is 0.5 to 1.6 and stretches to take in values outside it: a distance
            // of 2 gives 0.5 to 2, and 0.25 gives 0.25 to 1.6. The text shows three times the
            // distance, so 2 reads "6", while the bar uses the plain value.
            Bar(ref n, r, MathF.Min(0.5f, r), MathF.Max(1.6f, r), UIExtension.Localize(RangeText), Number(r * 3));
            var d = skill.DamageRate(StatLevel);
            Bar(ref n, d, MathF.Min(0.5f, d), MathF.Max(1.5f, d), UIExtension.Localize(DamageRateText), Number(d));
        }
        // A speed of 0 takes up no row, so the count passed on below may be 2 or even 0.
        if (speed != 0) Bar(ref n, speed, MathF.Min(0.5f, speed), MathF.Max(1.6f, speed), UIExtension.Localize(AttackSpeedText), Number(speed));
        HideBarsFrom(n);
    }

    /// <summary>The template's own skill-parameter row, else the row of the first skill its quality lists.</summary>
    public static Sys_SkillParamsEntity? SkillParams(Equip_TemplateEntity template, int quality)
    {
        var table = DataTableManager.Instance?.Sys_SkillParams;
        // A skill id whose row is missing does not end the search; it goes on to the quality's
        // skill list.
        if (template.SkillId != 0 && table?.Get(template.SkillId, log: false) is { } own) return own;
        var first = template.QualitySkillMap.TryGetValue(quality, out var list) && list.Count > 0 ? list[0] : 0;
        // Id 0 stands for no skill, so it gives null without a table lookup.
        return first == 0 ? null : table?.Get(first, log: false);
    }

    /// <summary>
    /// Fills row n and moves n on, so that the next stat lands directly below with no gap for a
    /// skipped one. The sliders and both label arrays are bounds-checked separately, as their
    /// lengths may differ; n advances even when none of them reaches that row.
    /// </summary>
    private void Bar(ref int n, float value, float min, float max, string title, string text)
    {
        if (n < _silders.Length)
        {
            var slider = _silders[n];
            slider.MinValue = min;
            slider.MaxValue = max;
            slider.SetValueWithoutNotify(value);
            slider.SceneObject.SetActive(true);
        }
        SetLabel(_sildersTitle, n, title);
        SetLabel(_sildersValue, n, text);
        n++;
    }

    /// <summary>
    /// A null text hides the label, and any other text shows it, an empty one included.
    /// </summary>
    private static void SetLabel(Label[] labels, int i, string? text)
    {
        if (i >= labels.Length) return;
        labels[i].SceneObject.SetActive(text is not null);
        if (text is not null) labels[i].Text = text;
    }

    private void HideBarsFrom(int n)
    {
        ShownBars = n;
        // The loop runs to the longest of the three arrays, so no title or value from an earlier
        // piece stays visible beside a missing slider.
        for (var i = n; i < Math.Max(_silders.Length, Math.Max(_sildersTitle.Length, _sildersValue.Length)); i++)
        {
            if (i < _silders.Length) _silders[i].SceneObject.SetActive(false);
            SetLabel(_sildersTitle, i, null);
            SetLabel(_sildersValue, i, null);
        }
    }

    /// <summary>The stat lines of (template, level, quality) as (label, value) pairs; none without a template row.</summary>
    public static List<(string Label, string Value)>? StatLines(int templateId, int level, int quality)
    {
        if (Template(templateId) is not { } template) return null;
        var lines = new List<(string, string)>();
        if (IsWeapon(template))
        {
            // The factor of 3 matches the range text in DrawWeapon and must change together with
            // it, or the two would disagree.
            if (SkillParams(template, quality) is { } skill) lines.Add((UIExtension.Localize(RangeText), Number(skill.AtkDistance(level) * 3)));
            var attack = (int)NumbersDataFactory.CalcEquipATK(level, quality, template.AttributeId);
            var speed = NumbersDataFactory.CalcEquipATKSpeed(level, quality, template.AttributeId);
            // Attack is cut to a whole number before this test, so a value of 0.9 counts as 0 and
            // adds no line.
            if (attack != 0) lines.Add((UIExtension.Localize(AttackText), attack.ToString(CultureInfo.InvariantCulture)));
            if (speed != 0) lines.Add((UIExtension.Localize(AttackSpeedText), Number(speed)));
        }
        else lines.Add((UIExtension.Localize(MaxHpText), ((int)NumbersDataFactory.CalcEquipMAXHP(level, quality, template.AttributeId)).ToString(CultureInfo.InvariantCulture)));
        return lines;
    }
}
