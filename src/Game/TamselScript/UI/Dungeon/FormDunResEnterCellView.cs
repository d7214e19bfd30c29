using System.Globalization;
using Engine.Serialization;
using Engine.UI;
using TamselScript.Data;

namespace TamselScript.UI;

/// <summary>The entrance row of one resource dungeon: the shared level row with the run's time limit and a yields caption.</summary>
public class FormDunResEnterCellView : FormDungeonEntranceType1CellView
{
    [Serialized] public Label? _timerShow;
    [Serialized] public Label? _materialsShow;

    public const int TextTime = 31103, TextYields = 31104;

    public Dungeon_TypeResources_EnterEntity? ResourceRow => Config as Dungeon_TypeResources_EnterEntity;

    public override void Refresh()
    {
        base.Refresh();
        if (ResourceRow is not { } row) return;
        if (_timerShow is not null) _timerShow.Text = string.Format(CultureInfo.InvariantCulture, UIExtension.GetString(TextTime), row.TimeLimit);
        if (_materialsShow is not null) _materialsShow.Text = UIExtension.GetString(TextYields);
    }
}
