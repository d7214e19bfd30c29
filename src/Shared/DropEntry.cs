namespace Shared;

/// <summary>One weighted entry of a drop text: what it yields, its group, the id, the count and its weight.</summary>
public readonly record struct DropEntry(int Type, int Group, int Id, int Num, int Weight);
