using TamselScript.Data;

namespace TamselScript.UI;

/// <summary>The item-kind test of a bag tab: kind 0 takes every row.</summary>
public sealed class FormBagKindFilter(int kind)
{
    public int Kind => kind;

    public bool Matches(Sys_ItemIdEntity row) => kind == 0 || row.Kind == kind;
}
