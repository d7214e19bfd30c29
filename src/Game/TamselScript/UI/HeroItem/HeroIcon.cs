using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using R3;
using TamselFramework;
using TamselScript.WorldModule;

namespace TamselScript.UI;

/// <summary>
/// A hero portrait driven by one hero config id: head, career, and a frame and backing by the hero's quality. An id
/// below 0 shows the empty slot (its head and its animated looks, no career); 0 leaves the look as it is.
/// </summary>
public sealed class HeroIcon : Behaviour
{
    /// <summary>The empty slot's head.</summary>
    public const int EmptyHeadIcon = 90024;

    [Serialized] public Image? _bg;
    [Serialized] public Image? _icon;
    [Serialized] public Image? _bound;
    [Serialized] public Image? _career;
    [Serialized] public Image? IconCheck;
    [Serialized] public Behaviour? _bgAnimForEmpty;
    [Serialized] public Behaviour? _boundAnimForEmpty;

    private readonly CompositeDisposable _subscriptions = new();
    private bool _bound1;

    public ReactiveProperty<int> ProtoRoleID { get; } = new(0);

    /// <summary>The quality last shown (0 before any).</summary>
    public int ShownQuality { get; private set; }

    protected override void OnCreate() => Bind();

    private void Bind()
    {
        if (_bound1) return;
        _bound1 = true;
        ProtoRoleID.Subscribe(OnRoleChanged).AddTo(_subscriptions);
    }

    private void OnRoleChanged(int id)
    {
        if (id == 0) return;
        if (id < 1) ShowEmpty();
        else ShowRole(id);
    }

    public void ShowRole(int configId)
    {
        if (_career is not null) _career.Enabled = true;
        SetAnimators(false);
        var tables = DataTableManager.Instance;
        var role = tables?.Proto_Role?.Get(configId, log: false);
        if (role is null) return;
        if (tables!.Proto_RoleConfig?.Get(role.ConfigId, log: false) is { } config) UIExtension.SetIcon(_icon, config.IconId);
        UIExtension.SetIcon(_career, role.CareerIcon);
        ShowQuality(role.Quality);
    }

    public void ShowQuality(int quality)
    {
        ShownQuality = quality;
        UIExtension.SetIcon(_bound, WorldConst.HeroFrameIcon(quality));
        var back = WorldConst.HeroBackingIcon(quality);
        if (back != 0) UIExtension.LoadIcon(back, s => UIExtension.SetSprite(_bg, s));
    }

    public void ShowEmpty()
    {
        UIExtension.SetIcon(_icon, EmptyHeadIcon);
        SetAnimators(true);
        if (_career is not null) _career.Enabled = false;
    }

    private void SetAnimators(bool on)
    {
        SetAnimator(_bgAnimForEmpty, on);
        SetAnimator(_boundAnimForEmpty, on);
    }

    /// <summary>A stopped pulse leaves its image opaque, not at the alpha it stopped on.</summary>
    private static void SetAnimator(Behaviour? animator, bool on)
    {
        if (animator is null) return;
        animator.Enabled = on;
        if (!on && animator.GetComponent<Graphic>() is { } graphic) graphic.Color = graphic.Color with { A = 255 };
    }

    public void SetGray(bool grey)
    {
        UIExtension.SetGray(_bg, grey);
        UIExtension.SetGray(_icon, grey);
    }

    public void ShowCheckMark(bool on)
    {
        IconCheck?.SceneObject.SetActive(on);
        if (IconCheck is not null) IconCheck.Enabled = on;
    }

    /// <summary>As <see cref="ShowCheckMark"/>; nothing for an icon without a check mark.</summary>
    public void ShowCheckMarkIfPresent(bool on)
    {
        if (IconCheck is not null) ShowCheckMark(on);
    }

    protected override void OnDestroy() => _subscriptions.Dispose();
}
