using System.Globalization;
using R3;
using TamselFramework;
using TamselScript.Data;
using TamselScript.DungeonService;
using RoleSkillTreeNode = TamselScript.DungeonService.RoleSkillTreeNode;

namespace TamselScript.UI;

/// <summary>
/// The three-buff choice of a roguelike run: draws the run's candidates, describes each as a card, and reports one
/// pick back to the run (once; later taps are refused). The cards follow the run's ready signal, so a second draw
/// (after a rewarded ad) refills them the same way as the first.
/// </summary>
public sealed class FormDunPlayThreeBuffChoiceVM : IDisposable
{
    /// <summary>Card icons by node quality 1 to 4.</summary>
    public static int[] QualityIcons => RolePickSkillMgr.QualityIcons;

    /// <summary>What one card shows.</summary>
    public sealed record Card(int SkillId, int RoleId, string Name, string Description, int IconId, int HeroIconId, int QualityIconId);

    private readonly DunPlayMain2Factory? _run;
    private readonly bool _keepPaused;
    private int _picked = -1;
    private IDisposable? _ready;

    /// <param name="keepPaused">True: the pick is reported but the run is not told to go on.</param>
    public FormDunPlayThreeBuffChoiceVM(DunPlayMain2Factory? run, bool keepPaused)
    {
        _run = run;
        _keepPaused = keepPaused;
    }

    public List<Card> Cards { get; } = new();
    public List<(int HeroIconId, int Count)> HeroCounts { get; } = new();
    public bool Closing { get; private set; }
    public int PickedIndex => _picked;
    /// <summary>Raised each time a draw has filled <see cref="Cards"/>.</summary>
    public event Action? CardsFilled;

    /// <summary>Draws the candidates (nothing without a run: the cards keep what they showed) and refreshes the hero panels.</summary>
    public void Open()
    {
        Closing = false;
        _picked = -1;
        if (_run is { } run)
        {
            _ready?.Dispose();
            _ready = run.SkillPicker.CandidatesReady.Where(ready => ready).Subscribe(_ => Fill());
            _ = run.SkillPicker.GenereteCandidates();
        }
        RefreshHeroes();
    }

    private void Fill()
    {
        Cards.Clear();
        foreach (var node in _run!.SkillPicker.Candidates) Cards.Add(Describe(node, _run.Service.RoguelikeTeam));
        CardsFilled?.Invoke();
    }

    /// <summary>
    /// A rewarded ad has ended: a watched one draws a fresh set. Once a card is taken the set stays, or the pick
    /// would apply to a candidate the player never saw.
    /// </summary>
    public bool Redraw(bool watched)
    {
        if (!watched || _run is null || Closing || _picked >= 0) return false;
        _ = _run.SkillPicker.GenereteCandidates();
        return true;
    }

    public void Dispose()
    {
        _ready?.Dispose();
        _ready = null;
        CardsFilled = null;
    }

    private void RefreshHeroes()
    {
        HeroCounts.Clear();
        if (_run is null) return;
        foreach (var (roleId, count) in _run.SkillPicker.PickCounts) HeroCounts.Add((HeroIconOf(roleId), count));
    }

    /// <summary>Marks card i as the pick; false when a pick was already made or the index is not a card.</summary>
    public bool Choose(int index)
    {
        if (Closing || _picked >= 0 || index < 0 || index >= Cards.Count) return false;
        _picked = index;
        return true;
    }

    /// <summary>Applies the marked pick to the run and lets the run go on; runs once.</summary>
    public void Apply()
    {
        if (Closing) return;
        Closing = true;
        if (_run is null) return;
        if (_picked >= 0) _run.SkillPicker.PickCandidate(_picked);
        if (!_keepPaused) _run.ContinueAfterChoice();
    }

    /// <summary>Nothing to pick: the run goes on without a buff.</summary>
    public void SkipWithoutBuff()
    {
        if (Closing) return;
        Closing = true;
        _run?.ContinueAfterChoice();
    }

    public static int HeroIconOf(int roleId)
    {
        var tables = DataTableManager.Instance;
        var role = tables?.Proto_Role?.Get(roleId, log: false);
        return role is null ? 0 : tables?.Proto_RoleConfig?.Get(role.ConfigId, log: false)?.IconId ?? 0;
    }

    public static Card Describe(RoleSkillTreeNode node, IRoguelikeTeam? team)
    {
        var tables = DataTableManager.Instance;
        var row = tables?.SkillTree_Params?.Get(node.SkillId, log: false);
        if (row is null) return new Card(node.SkillId, node.RoleId, "#" + node.SkillId, "", 0, HeroIconOf(node.RoleId), 0);
        var iconSkill = team is GameRoguelikeTeam game ? game.TargetSkillOf(node.RoleId, row) : row.TargetSkillId;
        var icon = tables?.Sys_Skill?.Get(iconSkill, log: false)?.IconId ?? 0;
        var quality = RolePickSkillMgr.QualityIcon(row.Quality);
        return new Card(node.SkillId, node.RoleId, UIExtension.GetString(row.NameId),
            Description(row, UIExtension.GetString, id => tables?.SkillTree_Skillparam?.Get(id, log: false)?.DisplayValue),
            icon, HeroIconOf(node.RoleId), quality);
    }

    /// <summary>
    /// The card text: the description alone without upgrade entries (empty for text 0); otherwise the description
    /// formatted with the shown value of the first entry (0 when it has no row).
    /// </summary>
    public static string Description(SkillTree_ParamsEntity row, Func<int, string> text, Func<int, float?> displayValueOf)
    {
        if (string.IsNullOrWhiteSpace(row.SkillParams)) return row.DescId == 0 ? "" : text(row.DescId);
        var first = row.SkillParams.Split(',')[0].Trim();
        var value = int.TryParse(first, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) ? displayValueOf(id) ?? 0f : 0f;
        var format = row.DescId == 0 ? "" : text(row.DescId);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, value);
        }
        catch (FormatException)
        {
            // A translation with a broken placeholder shows as written rather than failing the card.
            return format;
        }
    }
}
