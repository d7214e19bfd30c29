using System.Numerics;
using TamselScript.ItemModule;

namespace TamselScript.Command;

/// <summary>Makes the icons of a reward table fly from the centre of the screen to their top-bar counters.</summary>
public readonly record struct CmdShowScreenReward : ICommand
{
    public CmdShowScreenReward(IReadOnlyDictionary<int, int>? dropItemDict) => Items = dropItemDict;

    /// <summary>Item id to count.</summary>
    public IReadOnlyDictionary<int, int>? Items { get; }

    public void Execute()
    {
        if (Items is not { Count: > 0 } items) return;
        ItemServices.Screens.ShowRewards(items, Vector2.Zero);
    }
}
