using System.Numerics;
using Engine.Objects;
using Engine.Serialization;
using Main;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>
/// The HUD row of fallen team heroes waiting to come back: a card per dead hero, from a fixed set of card slots,
/// driven by "CommonEventDefine.HeroDie" (a boxed 3D vector: position x, y and the uid in z) and
/// "CommonEventDefine.HeroReborn" (the boxed int uid).
/// </summary>
public class UIDieList : Behaviour
{
    [Serialized] public UIDieCard[] dieRoles = [];

    /// <summary>The world and hero store the cards read (the current map's, set by the root).</summary>
    public static IHeroWorld World { get; set; } = new NoHeroWorld();

    /// <summary>The bus of the hero events; the game's when none is set.</summary>
    public static CommonEvent? EventBus { get; set; }

    private readonly List<int> _dead = new();
    private CommonEvent? _listening;
    private OnActionHandler? _onDie;
    private OnActionHandler? _onReborn;

    public IReadOnlyList<int> DeadList => _dead;

    protected override void OnStart()
    {
        _onDie = OnHeroDie;
        _onReborn = OnHeroReborn;
        _listening = EventBus ?? GameEntry.Event?.CommonEvent;
        _listening?.AddListener(CommonEventDefine.HeroDie, _onDie);
        _listening?.AddListener(CommonEventDefine.HeroReborn, _onReborn);
        foreach (var card in dieRoles)
        {
            if (!IsAlive(card)) continue;
            card.Bind(0);
            card.SceneObject.SetActive(false);
        }
    }

    protected override void OnDestroy()
    {
        _listening?.RemoveListener(CommonEventDefine.HeroDie, _onDie);
        _listening?.RemoveListener(CommonEventDefine.HeroReborn, _onReborn);
        _listening = null;
    }

    public void OnHeroDie(object? parameter)
    {
        if (parameter is not Vector3 at) return;
        var uid = (int)at.Z;
        if (!_dead.Contains(uid)) _dead.Add(uid);
        ShowCard(uid, true);
    }

    public void OnHeroReborn(object? parameter)
    {
        if (parameter is not int uid) return;
        _dead.Remove(uid);
        ShowCard(uid, false);
    }

    private void ShowCard(int uid, bool show)
    {
        UIDieCard? match = null;
        UIDieCard? free = null;
        foreach (var card in dieRoles)
        {
            if (!IsAlive(card)) continue;
            if (card.HeroId == uid)
            {
                match = card;
                break;
            }
            if (card.HeroId == 0) free = card;
        }
        if (show)
        {
            if (match is not null || free is null) return;
            free.Bind(uid);
            free.SceneObject.SetActive(true);
            return;
        }
        if (match is null) return;
        match.Bind(0);
        match.SceneObject.SetActive(false);
    }
}
