using System.Globalization;

namespace TamselScript.ItemModule;

/// <summary>Drop texts of the tables: "1:(5,100,60|6,50,40)|2:(1001,1,100)" is group 1 with two weighted entries and group 2 with one.</summary>
public static partial class DropHelper
{
    /// <summary>
    /// Appends one entry per "id,num,weight" of the text to <paramref name="list"/>; nothing for an empty text.
    /// Groups are numbered in order from 1 (from after the list's highest group when it has entries); missing
    /// or non-numeric parts are 0; the text ends at its last ")".
    /// </summary>
    public static void ParseDropString(string? text, List<DropItemStruct> list)
    {
        if (string.IsNullOrEmpty(text)) return;
        // A text appended to a list that already holds groups numbers on after them, so that its first group
        // is not rolled together with the list's last one.
        var group = 0;
        foreach (var e in list) group = Math.Max(group, e.DropGroup);
        var entries = new List<Shared.DropEntry>();
        Shared.DropTextFormat.Parse(text, group, entries);
        foreach (var e in entries) list.Add(new DropItemStruct(e.Type, e.Group, e.Id, e.Num, e.Weight));
    }
}
