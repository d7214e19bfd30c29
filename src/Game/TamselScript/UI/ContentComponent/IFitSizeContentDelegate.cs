namespace TamselScript.UI;

/// <summary>The data source of a <see cref="FitSizeContent"/>.</summary>
public interface IFitSizeContentDelegate
{
    int CellCount(FitSizeContent list);

    /// <summary>Length of a cell along the list's direction.</summary>
    float CellSize(FitSizeContent list, int index);

    /// <summary>A new cell for the entry, normally made with <see cref="FitSizeContent.CreateCell"/> and filled.</summary>
    FitSizeContentCellView CreateCellView(FitSizeContent list, int dataIndex, int cellIndex);
}
