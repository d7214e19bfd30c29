/*
 * Shows one section title in the roster's scroller: FormHeroList.CellView hands it a string id and
 * a finished count text, and the id is kept so that RefreshCellView can look the title up again.
 */
using Engine.Serialization;
using Engine.UI;

namespace TamselScript.UI;

/// <summary>A section title of the roster: its localized title and its count.</summary>
public class FormHeroRowTitleCellView : RecyclingCellView
{
    [Serialized] public Label? Title;
    [Serialized] public Label? TitleNum;

    public int TitleId { get; private set; }

    public void SetTitle(int id, string count)
    {
        TitleId = id;
        if (TitleNum is not null) TitleNum.Text = count;
        if (Title is not null && id != 0) Title.Text = UIExtension.GetString(id);
    }

    public override void RefreshCellView()
    {
        if (Title is not null && TitleId != 0) Title.Text = UIExtension.GetString(TitleId);
    }
}
