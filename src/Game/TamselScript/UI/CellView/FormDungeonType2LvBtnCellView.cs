using Engine.Rendering;
using Engine.Serialization;
using Engine.UI;

namespace TamselScript.UI;

/// <summary>A level button of the second dungeon mode's list: its item id and a background that shows while selected.</summary>
public sealed class FormDungeonType2LvBtnCellView : RecyclingCellView
{
    [Serialized] public UIAnimButton? BtnLvSelect;
    [Serialized] public Image? ImgBg;
    [Serialized] public Image? ImgFg;

    public int IntItemId { get; private set; }
    public bool BooleanSelectedState { get; private set; }

    public void SetItemId(int id) => IntItemId = id;

    public void SetSelected(bool selected)
    {
        BooleanSelectedState = selected;
        if (ImgBg is not null) ImgBg.Color = selected ? Color.White : Color.FromFloats(0, 0, 0, 0);
    }
}
