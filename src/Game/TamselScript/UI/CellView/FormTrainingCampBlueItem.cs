using System.Globalization;
using Engine.Objects;
using Engine.Serialization;
using Engine.Tweening;
using Engine.UI;
using Main;
using TamselFramework;
using TamselScript.TrainingCamp;

namespace TamselScript.UI;

/// <summary>
/// One of the three blue steps of a training-camp level: its line to the next step (lit once reached), icon,
/// effect text, a mask until it is reached and an up mark while it can be taken; a tap opens the step's bubble.
/// </summary>
public class FormTrainingCampBlueItem : Behaviour
{
    [Serialized] public Label? txtLevel;
    [Serialized] public SceneObject? LineGo;
    [Serialized] public SceneObject? LineLightGo;
    [Serialized] public Image? Icon;
    [Serialized] public Label? Desc;
    [Serialized] public SceneObject? Mask;
    [Serialized] public SceneObject? UpIcon;
    [Serialized] public SceneObject? ItemMain;
    [Serialized] public SceneObject? LightGo;

    private UIAnimButton? _button;
    private readonly OnActionHandler _onLvUp;
    private readonly OnActionHandler _onLvUpAll;
    private readonly OnActionHandler _onGotItem;
    private CommonEvent? _listening;

    public FormTrainingCampBlueItem()
    {
        _onLvUp = p => { if (p?.ToString() == FormTrainingCampCellView.BlueTrack) OnLevelUp(); };
        _onLvUpAll = p => { if (p is IReadOnlyDictionary<string, int> before) OnLevelUpAll(before); };
        _onGotItem = _ => RefreshState();
    }

    /// <summary>The blue level of this step (0 until set).</summary>
    public int SubLevel { get; private set; }
    public int Level { get; private set; }
    /// <summary>Flips played since creation (the reached look).</summary>
    public int Flips { get; private set; }

    protected static TrainingCampManager? Camp => TrainingCampManager.Current;

    protected override void OnCreate()
    {
        _button = ItemMain?.GetComponent<UIAnimButton>();
        _button?.SetClickAction(OpenBubble);
    }

    protected override void OnEnable()
    {
        _listening = FormTrainingCampCellView.Bus;
        _listening?.AddListener(CommonEventDefine.TrainingCampLvUp, _onLvUp);
        _listening?.AddListener(CommonEventDefine.TrainingCampLvUpAll, _onLvUpAll);
        _listening?.AddListener(CommonEventDefine.GotItem, _onGotItem);
    }

    protected override void OnDisable()
    {
        _listening?.RemoveListener(CommonEventDefine.TrainingCampLvUp, _onLvUp);
        _listening?.RemoveListener(CommonEventDefine.TrainingCampLvUpAll, _onLvUpAll);
        _listening?.RemoveListener(CommonEventDefine.GotItem, _onGotItem);
        _listening = null;
    }

    public virtual void SetLevel(int subLevel, int level)
    {
        SubLevel = subLevel;
        Level = level;
        if (txtLevel is not null) txtLevel.Text = subLevel.ToString(CultureInfo.InvariantCulture);
        if (Camp is not { } camp) return;
        LineGo?.SetActive(subLevel != camp.BlueMaxId);
        LineLightGo?.SetActive(camp.BlueLevel >= subLevel);
        LightGo?.SetActive(false);
        RefreshState();
        if (camp.GetBlueRow(subLevel) is { } row)
        {
            if (Icon is not null && row.IconAtlas.Length > 0) UIExtension.LoadSprite(row.IconAtlas, row.IconSprite, s => UIExtension.SetSprite(Icon, s));
            if (Desc is not null) Desc.Text = UIExtension.GetString(row.DescId);
        }
    }

    /// <summary>Masked until reached; the up mark (and no mask) while it is the next step and can be paid and taken.</summary>
    public void RefreshState()
    {
        if (Camp is not { } camp || SubLevel == 0) return;
        Mask?.SetActive(camp.BlueLevel < SubLevel);
        UpIcon?.SetActive(false);
        if (SubLevel != camp.BlueLevel + 1 || camp.GetBlueRow(SubLevel) is not { } row) return;
        var (item, count) = (row.CostPair.ItemId, row.CostPair.Count);
        if (camp.Held(item) >= count && camp.PlayerLevel >= row.RequireLevel)
        {
            UpIcon?.SetActive(true);
            Mask?.SetActive(false);
        }
    }

    private void OnLevelUp()
    {
        if (Camp is not { } camp) return;
        if (camp.BlueLevel == SubLevel) Reach();
        else if (SubLevel == camp.BlueLevel + 1) RefreshState();
    }

    private void OnLevelUpAll(IReadOnlyDictionary<string, int> before)
    {
        if (Camp is not { } camp || !before.TryGetValue(FormTrainingCampCellView.BlueTrack, out var old) || old == camp.BlueLevel) return;
        if (old < SubLevel && SubLevel <= camp.BlueLevel) Reach();
        else if (SubLevel == camp.BlueLevel + 1) RefreshState();
    }

    private void Reach()
    {
        LineLightGo?.SetActive(true);
        Mask?.SetActive(false);
        UpIcon?.SetActive(false);
        Flip(Transform);
        Flips++;
        LightGo?.SetActive(true);
    }

    /// <summary>The reached flip: the width runs from -1 to its size in 0.166 s, six legs back and forth.</summary>
    public static void Flip(Transform target)
    {
        var scale = target.LocalScale;
        Engine.Tweening.Tweens.Kill(target);
        target.LocalScale = scale with { X = -Math.Abs(scale.X) };
        Engine.Tweening.TransformTweens.TweenScale(target, scale with { X = Math.Abs(scale.X) }, 0.166f)
            .SetLoops(6, Engine.Tweening.LoopType.Yoyo)
            .OnComplete(() => target.LocalScale = scale with { X = Math.Abs(scale.X) });
    }

    private void OpenBubble()
    {
        if (FormTrainingCamp_pop.Open() is not { } pop) return;
        pop.ShowBlue(SubLevel, Level, Transform.Position);
    }

    /// <summary>The widget a guide step points at.</summary>
    public UIAnimButton? GetGuideTarget(string name) => name == "ClickBtn" ? _button : null;
}
