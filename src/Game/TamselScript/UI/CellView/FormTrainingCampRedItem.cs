/*
 * Draws the red step of one training-camp level and keeps it current while the object is enabled.
 * SetLevel clears the reached light and runs Show, which reads the camp manager, stores the
 * level's row id and step number, and sets lines, mask and up mark. Events on the shared bus come
 * back in: a level-up of the red track may play the reached flip and then runs Show again, while a
 * gained item only runs RefreshState. A tap opens the bubble for the stored row, so Show must have
 * run before a tap can do anything.
 */
using System.Globalization;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using Main;
using TamselFramework;
using TamselScript.TrainingCamp;

namespace TamselScript.UI;

/// <summary>
/// The red step shown at a training-camp level (none at most levels): the red track's line through the level (lit
/// up to the next step), its icon, a mask until reached and an up mark while it can be taken; a tap opens its bubble.
/// </summary>
public class FormTrainingCampRedItem : Behaviour
{
    [Serialized] public Label? txtLevel;
    [Serialized] public SceneObject? LineGo_top;
    [Serialized] public SceneObject? LineLightGo_top;
    [Serialized] public SceneObject? LineGo_bottom;
    [Serialized] public SceneObject? LineLightGo_bottom;
    [Serialized] public SceneObject? ItemGo;
    [Serialized] public Image? Icon;
    [Serialized] public SceneObject? Mask;
    [Serialized] public SceneObject? UpIcon;
    [Serialized] public SceneObject? LightGo;
    [Serialized] public UIAnimButton? button;

    private readonly OnActionHandler _onLvUp;
    private readonly OnActionHandler _onLvUpAll;
    private readonly OnActionHandler _onGotItem;
    private CommonEvent? _listening;

    public FormTrainingCampRedItem()
    {
        // Both tracks report on the same event, so the payload is compared with the red track's
        // key first.
        _onLvUp = p => { if (p?.ToString() == "red") OnLevelUp(); };
        _onLvUpAll = p => { if (p is IReadOnlyDictionary<string, int> before) OnLevelUpAll(before); };
        _onGotItem = _ => RefreshState();
    }

    public int Level { get; private set; }
    /// <summary>The Sys_TrainingCamp row of the step at this level (0 for none).</summary>
    public int RowId { get; private set; }
    /// <summary>The step's place on the red track (from 1; -1 for none).</summary>
    public int Step { get; private set; } = -1;
    public int Flips { get; private set; }

    private static TrainingCampManager? Camp => TrainingCampManager.Current;

    protected override void OnCreate()
    {
        button ??= GetComponent<UIAnimButton>();
        button?.SetClickAction(OpenBubble);
    }

    protected override void OnEnable()
    {
        // The bus is remembered so that OnDisable unsubscribes from the one joined here, even if
        // the static bus has been replaced since.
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

    /// <summary>Shows the red step of a level (a recycled row starts without the reached light).</summary>
    public virtual void SetLevel(int level)
    {
        // Only this entry clears the light; Show leaves it alone, so a refresh after a level-up
        // keeps the light that Reach has just lit.
        LightGo?.SetActive(false);
        Show(level);
    }

    private void Show(int level)
    {
        Level = level;
        if (txtLevel is not null) txtLevel.Text = level.ToString(CultureInfo.InvariantCulture);
        // Without a camp only the level and its label change; the row id and step keep their
        // previous values.
        if (Camp is not { } camp) return;
        var next = camp.GetRedRow(camp.RedLevel + 1)?.RequireLevel;
        var last = camp.LastRedRequiredLevel;
        LineGo_top?.SetActive(level < last);
        LineGo_bottom?.SetActive(level > 1);
        // The line is lit up to the level of the next red step, or everywhere when no step is
        // left. With the next step at level 10, level 9 lights both halves, level 10 only the
        // bottom one and level 11 neither.
        LineLightGo_top?.SetActive(next is not { } n1 || level < n1);
        LineLightGo_bottom?.SetActive(next is not { } n2 || n2 >= level);
        RowId = camp.RedRowAt(level);
        Step = camp.RedStepAt(level);
        ItemGo?.SetActive(Step > 0);
        // A level without a red step keeps both line halves visible, overriding the end checks
        // above, and returns before any state or icon is read for a row that does not exist.
        if (RowId == 0)
        {
            UpIcon?.SetActive(false);
            ItemGo?.SetActive(false);
            LineGo_top?.SetActive(true);
            LineGo_bottom?.SetActive(true);
            return;
        }
        RefreshState();
        // Row ids carry a fixed offset, while GetRedRow expects the number without it.
        if (Icon is not null && camp.GetRedRow(RowId - TrainingCampManager.RedIdOffset) is { IconAtlas.Length: > 0 } row)
            UIExtension.LoadSprite(row.IconAtlas, row.IconSprite, s => UIExtension.SetSprite(Icon, s));
    }

    public void RefreshState()
    {
        if (Camp is not { } camp || RowId == 0) return;
        Mask?.SetActive(camp.RedLevel < Step);
        UpIcon?.SetActive(false);
        // Only the step directly after the current red level can be taken: at red level 2 that is
        // step 3, given enough player level and enough of the cost item. Then the up mark replaces
        // the mask.
        if (Step != camp.RedLevel + 1 || camp.PlayerLevel < Level) return;
        if (camp.GetRedRow(RowId - TrainingCampManager.RedIdOffset) is not { } row || camp.Held(row.CostPair.ItemId) < row.CostPair.Count) return;
        UpIcon?.SetActive(true);
        Mask?.SetActive(false);
    }

    private void OnLevelUp()
    {
        if (Camp is not { } camp) return;
        // Reach runs before Show, which then redraws lines and mask from the new red level.
        if (camp.RedLevel == Step) Reach();
        Show(Level);
    }

    private void OnLevelUpAll(IReadOnlyDictionary<string, int> before)
    {
        if (Camp is not { } camp || !before.TryGetValue("red", out var old) || old == camp.RedLevel) return;
        // A jump can pass several steps at once: from 2 to 5, steps 3, 4 and 5 play the flip, but
        // step 2 does not.
        if (old < Step && Step <= camp.RedLevel) Reach();
        Show(Level);
    }

    private void Reach()
    {
        if (ItemGo is not null) FormTrainingCampBlueItem.Flip(ItemGo.Transform);
        Flips++;
        LightGo?.SetActive(true);
    }

    /// <summary>Opens the step's bubble; a level without a red step does nothing.</summary>
    public void OpenBubble()
    {
        if (RowId == 0 || FormTrainingCamp_pop.Open() is not { } pop) return;
        pop.ShowRed(RowId, Transform.Position);
    }

    public UIAnimButton? GetGuideTarget(string name) => name == "ClickBtn" ? button : null;
}
