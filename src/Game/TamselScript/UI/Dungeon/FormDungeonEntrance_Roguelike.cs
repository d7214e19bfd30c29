namespace TamselScript.UI;

/// <summary>The dungeon level list registered a second time, set to the roguelike levels.</summary>
public sealed class FormDungeonEntrance_Roguelike : FormDungeonEntrance;
