using Engine.Serialization;

namespace TamselScript.UI;

/// <summary>One grid row of the team formation's member toggles.</summary>
public class FormTeamCellView : FormHeroCellView
{
    public FormHeroRowCellView? GetCell(int column) => column >= 0 && column < Cells.Length ? Cells[column] : null;
}
