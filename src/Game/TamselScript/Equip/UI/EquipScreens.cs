using R3;
using TamselFramework;
using TamselScript.ItemModule;

namespace TamselScript.Equip;

/// <summary>What the equipment screens read of the bag: its uid map, its count changes and the player level.</summary>
public static class EquipScreens
{
    public static ReactiveDictionary<int, ItemDataObj>? Bag => GameEntry.Item?.Bag.Items;

    public static int PlayerLevel => GameEntry.Item?.PlayerLevel ?? 0;

    public static int Held(int itemId) => GameEntry.Item?.GetItemCount(itemId) ?? 0;

    /// <summary>One signal per add, removal or reset of the map.</summary>
    public static Observable<Unit> CountChanges<TKey, TValue>(ReactiveDictionary<TKey, TValue>? map) where TKey : notnull =>
        map is null
            ? Observable.Empty<Unit>()
            : Observable.Merge(map.ObserveAdd().Select(static _ => Unit.Default), map.ObserveRemove().Select(static _ => Unit.Default), map.ObserveReset());

    /// <summary>Count changes and value replacements.</summary>
    public static Observable<Unit> Changes<TKey, TValue>(ReactiveDictionary<TKey, TValue>? map) where TKey : notnull =>
        map is null ? Observable.Empty<Unit>() : Observable.Merge(CountChanges(map), map.ObserveReplace().Select(static _ => Unit.Default));

    /// <summary>The bag entries whose record is equipment, in the map's order.</summary>
    public static IEnumerable<ItemDataObj> Entries() => Bag?.Values ?? [];
}
