namespace TamselScript.Battle;

/// <summary>
/// The clip names a creature plays for standing, running, waiting between hits and dying, built once from its
/// role's animation prefix; a weapon's animation set puts its segment into them (prefix + "_" + set + "_run").
/// </summary>
public sealed class CreatureAnims
{
    /// <summary>The leader's stance while it holds the axe or the pickaxe, whatever its role.</summary>
    public const string LeaderCollectIdle = "LeadRole_Collect_idle_01";

    private readonly string[] _idleVariants = ["", ""];
    private string _idle = "";

    public string Prefix { get; private set; } = "";
    /// <summary>The weapon's animation set worn now; "" without one.</summary>
    public string Segment { get; private set; } = "";
    public int IdleCount { get; private set; }
    public string RunAnim { get; private set; } = "";
    public string AttackIdleAnim { get; private set; } = "";
    public string DieAnim { get; private set; } = "";

    /// <summary>The undressed names of a prefix; a role with two or more idles gets the variants 01 and 02.</summary>
    public void Init(string prefix, int idleCount)
    {
        // The same undressed names again (a creature back as another of its role): nothing to build.
        if (Segment.Length == 0 && idleCount == IdleCount && RunAnim.Length > 0 && string.Equals(prefix, Prefix, StringComparison.Ordinal)) return;
        Prefix = prefix;
        Segment = "";
        _inSet.Clear();
        IdleCount = idleCount;
        if (idleCount > 1)
        {
            _idleVariants[0] = prefix + "_idle_01";
            _idleVariants[1] = prefix + "_idle_02";
            _idle = _idleVariants[0];
        }
        else
        {
            _idleVariants[0] = _idleVariants[1] = "";
            _idle = prefix + "_idle_01";
        }
        RunAnim = prefix + "_run";
        AttackIdleAnim = prefix + "_attack_idle";
        DieAnim = prefix + "_die";
    }

    /// <summary>The names of a weapon's animation set; the idle variants stay the undressed ones. "" goes back to the undressed names.</summary>
    public void Refresh(string segment)
    {
        if (segment.Length == 0)
        {
            Init(Prefix, IdleCount);
            return;
        }
        Segment = segment;
        _inSet.Clear();
        var stem = Prefix + "_" + segment;
        _idle = stem + "_idle_01";
        RunAnim = stem + "_run";
        AttackIdleAnim = stem + "_attack_idle";
        DieAnim = stem + "_die";
    }

    /// <summary>The single idle, or one of the two variants picked by <paramref name="pick"/> (0 or 1).</summary>
    public string IdleAnim(Func<int>? pick = null) =>
        _idleVariants[1].Length == 0 ? _idle : _idleVariants[(pick?.Invoke() ?? 0) & 1];

    /// <summary>The name of a clip in the weapon's set ("Knight_attack" worn with "blade": "Knight_blade_attack"); none without a set.</summary>
    public string? InSet(string clip)
    {
        if (Segment.Length == 0 || clip.Length <= Prefix.Length || clip[Prefix.Length] != '_' || !clip.StartsWith(Prefix, StringComparison.Ordinal)) return null;
        // Made once per clip and set: a fight plays the same few attacks again and again.
        if (!_inSet.TryGetValue(clip, out var name)) _inSet[clip] = name = Prefix + "_" + Segment + clip[Prefix.Length..];
        return name;
    }

    private readonly Dictionary<string, string> _inSet = new(StringComparer.Ordinal);
}
