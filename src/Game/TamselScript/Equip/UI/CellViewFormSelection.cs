/*
 * Shows one cell of a recycled list as a number through SetCount or as a sprite through SetImage,
 * and passes a button press to the action set last. Index 0 is the cancel cell in both: it gets
 * the cancel text, or the cancel part scaled to 1 with the normal part at 0.
 */
using System.Globalization;
using System.Numerics;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using TamselScript.UI;

namespace TamselScript.Equip;

/// <summary>A cell of the statue's drop-downs: a count (levels) or an image (qualities); the first cell wears the cancel look.</summary>
public sealed class CellViewFormSelection : RecyclingCellView
{
    public const string CancelText = "X";

    [Serialized] public Label? txt_Container;
    [Serialized] public Image? img_Container;
    [Serialized] public Transform? img_NormalPart;
    [Serialized] public Transform? img_CancelPart;
    [Serialized] public Button? btn;

    public Action? OnClickAction;

    protected override void OnCreate() => btn?.OnClick.AddListener(() => OnClickAction?.Invoke());

    public void SetClickAction(Action? action) => OnClickAction = action;

    public void SetCount(int count, int index)
    {
        if (txt_Container is not null) txt_Container.Text = index == 0 ? CancelText : count.ToString(CultureInfo.InvariantCulture);
    }

    public void SetImage(string atlas, string sprite, int index)
    {
        if (img_Container is not null)
        {
            var image = img_Container;
            image.OverrideSprite = null;
            // The sprite arrives in a callback, by which time the image may be destroyed, hence
            // the alive check on the captured image.
            UIExtension.LoadSprite(atlas, sprite, s => { if (EngineObject.IsAlive(image)) image.OverrideSprite = s; });
        }
        if (img_NormalPart is not null) img_NormalPart.LocalScale = new Vector3(index > 0 ? 1 : 0, 1, 0);
        if (img_CancelPart is not null) img_CancelPart.LocalScale = new Vector3(index == 0 ? 1 : 0, 1, 0);
    }
}
