using System.Globalization;
using Engine.Serialization;
using Engine.UI;
using TamselFramework;
using TamselScript.ItemModule;

namespace TamselScript.UI;

/// <summary>
/// The level-up notice: the level just reached with the captain's health and power, shown for a few seconds or
/// until clicked. It is opened without
/// user data each time a level is gained; a second level-up while it shows redraws it.
/// </summary>
public class FormLvUp : UIFormBase
{
    public const float ShowSeconds = 2.5f;
    /// <summary>"Level {0} reached!"</summary>
    public const int LevelReachedText = 9042;

    /// <summary>"Level up!"</summary>
    public const int CaptionText = 10005;
    /// <summary>"Health {0}"</summary>
    public const int HealthText = 10022;
    /// <summary>"Power {0}"</summary>
    public const int PowerText = 10036;

    [Serialized] public Label? txtLevel;
    [Serialized] public Button? btnClose;
    [Serialized] public Label? _TextSubString;
    [Serialized] public Label? _TxtHpNums;
    [Serialized] public Label? _TxtFightNums;

    private IDisposable? _autoClose;

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        Refresh();
        UIServices.PlayUIAudio?.Invoke(UIAudioId.UILvUp);
    }

    /// <summary>
    /// The captain's health and its power (counted without attack): its current maximum health when it has
    /// numbers on the map, else the first growth value of its role.
    /// </summary>
    public static (int MaxHp, int Power) CaptainFigures()
    {
        var maxHp = 0;
        if (WorldModule.WorldManager.Current?.Captain is { } captain)
        {
            maxHp = Battle.NumbersDataFactory.MaxHp(captain.Uid);
            if (maxHp <= 0 && GameEntry.DataTable?.Proto_Role?.Get(captain.ConfigId, log: false) is { } role
                && GameEntry.DataTable.Proto_RoleConfig?.GetAttributeGrowth(role.ConfigId, 1) is { Count: > 0 } growth)
                maxHp = (int)MathF.Ceiling(growth.First().Value);
        }
        return (maxHp, Battle.NumbersDataFactory.POWERCALC(0, maxHp));
    }

    private static string Format(int textId, int value)
    {
        var format = UIExtension.GetString(textId);
        var n = value.ToString(CultureInfo.InvariantCulture);
        return format.Contains("{0}", StringComparison.Ordinal) ? string.Format(CultureInfo.InvariantCulture, format, n) : n;
    }

    /// <summary>Shows the current level and keeps the form up for its full time again.</summary>
    public void Refresh()
    {
        var level = GameEntry.Item is null ? 0 : ItemTools.PlayerLevel;
        var format = UIExtension.GetString(LevelReachedText);
        if (txtLevel is not null)
            txtLevel.Text = format.Contains("{0}", StringComparison.Ordinal)
                ? string.Format(CultureInfo.InvariantCulture, format, level)
                : level.ToString(CultureInfo.InvariantCulture);
        if (_TextSubString is not null) _TextSubString.Text = UIExtension.GetString(CaptionText);
        var (maxHp, power) = CaptainFigures();
        if (_TxtHpNums is not null) _TxtHpNums.Text = Format(HealthText, maxHp);
        if (_TxtFightNums is not null) _TxtFightNums.Text = Format(PowerText, power);
        _autoClose?.Dispose();
        _autoClose = UIScheduler.Delay(ShowSeconds, () =>
        {
            _autoClose = null;
            Close();
        }, unscaled: true);
    }

    public override void OnFirstFrame()
    {
        base.OnFirstFrame();
        btnClose?.OnClick.AddListener(Close);
    }

    public override void OnClose()
    {
        _autoClose?.Dispose();
        _autoClose = null;
        base.OnClose();
    }
}
