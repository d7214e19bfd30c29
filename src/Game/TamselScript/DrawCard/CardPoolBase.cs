namespace TamselScript.DrawCard;

/// <summary>Fills some of the empty (null) slots of a board being built; never replaces a filled slot.</summary>
public interface IDrawCardGetter
{
    void FillCards(DrawCardInfo?[] slots);
}
