using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using Main;
using R3;
using TamselFramework;
using TamselScript.Data;

namespace TamselScript.UI;

/// <summary>The hub's team button: the team's size as members over places, the leader counted on neither side.</summary>
public sealed class BtnTeam : Behaviour
{
    [Serialized] public Label? Title;
    [Serialized] public Label? TxtBtnName;
    [Serialized] public Image? BtnIcon;
    [Serialized] public AutoShowEntry? Entry;

    private IDisposable? _count;

    protected override void OnCreate()
    {
        Entry ??= GetComponent<AutoShowEntry>();
        _count = UserMgr.Current?.TeamHeroes.CountProperty.Subscribe(_ => RefreshTitle());
    }

    protected override void OnEnable()
    {
        RefreshTitle();
        GameEntry.Event?.CommonEvent.AddListener(CommonEventDefine.TeamMaxChange, OnTeamMaxChange);
    }

    protected override void OnDisable() => GameEntry.Event?.CommonEvent.RemoveListener(CommonEventDefine.TeamMaxChange, OnTeamMaxChange);

    private void OnTeamMaxChange(object? _) => RefreshTitle();

    public void RefreshTitle()
    {
        if (Title is not null && UserMgr.Current is { } users) Title.Text = FormTeam.TeamCountText(users);
    }

    /// <summary>Shows the entry when it may show (the team's unlock calls it).</summary>
    public void SetEntryVisible(bool visible) => Entry?.RefreshVisibility(visible, false);

    protected override void OnDestroy()
    {
        OnDisable();
        _count?.Dispose();
    }
}
