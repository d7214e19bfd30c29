using System.Globalization;
using Engine.Logging;
using TamselScript.Data;

namespace TamselScript.Battle;

/// <summary>
/// A buff's configuration record: its Sys_Buff row with the per-level durations and the value text parsed once.
/// Texts: one level "#a,b,c" (the part before "#" is ignored); several levels "#a,b,c|#a,b,c|…". A malformed
/// text logs its error and leaves the defaults; a missing level or field reads as 0, never out of bounds.
/// </summary>
public abstract class BuffsCfgBase
{
    protected BuffsCfgBase(Sys_BuffEntity row)
    {
        Row = row;
        Durations = ParseDurations(row.Params);
    }

    public Sys_BuffEntity Row { get; }
    public float[]? Durations { get; }

    public int BuffId => Row.Id;
    public int Group => Row.GroupId;
    public int MaxLevel => Row.LevelCount;
    public ModifierType ModifierType => (ModifierType)Row.ModifierType;
    public ModifierValueSource ValueSource => (ModifierValueSource)Row.ValueSource;
    public int MaxTicks => Row.TickCount;
    /// <summary>Milliseconds between two ticks.</summary>
    public float TickInterval => Row.IntervalMs;
    public BuffStackRule StackRule => (BuffStackRule)Row.StackRule;
    public int EffectId => Row.EffectId;
    public int DisplayId => Row.DisplayId;

    /// <summary>Seconds of a level; the first entry past the end, 0 without durations.</summary>
    public float GetDuration(int level)
    {
        if (Durations is null || Durations.Length == 0) return 0f;
        return level - 1 >= 0 && level - 1 < Durations.Length ? Durations[level - 1] : Durations[0];
    }

    public abstract float GetValue(int level);
    public abstract (float Key, float Value) GetPair(int level);
    public abstract void ParseConfig();

    public static float[]? ParseDurations(string text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        var parts = text.Split(',');
        var result = new float[parts.Length];
        for (var i = 0; i < parts.Length; i++) result[i] = ToFloat(parts[i]);
        return result;
    }

    public static int ToInt(string s) => int.TryParse(s.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    public static float ToFloat(string s) => float.TryParse(s.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0f;

    /// <summary>Halves to the even neighbour.</summary>
    public static float Round(float v) => MathF.Round(v, MidpointRounding.ToEven);

    /// <summary>
    /// The entries of a value text, each its three fields (missing fields empty); none with the error logged when the
    /// text does not have its level form.
    /// </summary>
    protected List<string[]>? Entries(string singleError, string multiError)
    {
        var text = Row.Values;
        var entries = new List<string[]>();
        if (MaxLevel <= 1)
        {
            var pieces = text.Split('#');
            if (pieces.Length != 2)
            {
                EngineLog.Error(singleError);
                return null;
            }
            entries.Add(Fields(pieces[1]));
            return entries;
        }
        var levels = text.Split('|');
        if (levels.Length < 2)
        {
            EngineLog.Error(multiError);
            return null;
        }
        foreach (var level in levels)
            foreach (var piece in level.Split('#'))
                if (piece.Length > 0) entries.Add(Fields(piece));
        if (entries.Count < MaxLevel) EngineLog.Error($"buff {BuffId}: {entries.Count} value entries for {MaxLevel} levels");
        return entries;
    }

    private string[] Fields(string entry)
    {
        var f = entry.Split(',');
        if (f.Length >= 3) return f;
        EngineLog.Error($"buff {BuffId}: value entry \"{entry}\" has fewer than three fields");
        var full = new string[3];
        for (var i = 0; i < 3; i++) full[i] = i < f.Length ? f[i] : "";
        return full;
    }

    /// <summary>Entry level − 1 of a list, or the default past its end.</summary>
    protected static T At<T>(List<T>? list, int level, T fallback) =>
        list is not null && level - 1 >= 0 && level - 1 < list.Count ? list[level - 1] : fallback;
}
