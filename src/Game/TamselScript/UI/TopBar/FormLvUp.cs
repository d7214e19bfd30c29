using System.Globalization;
using Engine.Serialization;
using Engine.UI;
using TamselFramework;
using TamselScript.ItemModule;

namespace TamselScript.UI;

/// <summary>
/// The level-up notice: the level just reached, shown for a few seconds or until clicked. It is opened without
/// user data each time a level is gained; a second level-up while it shows redraws it.
/// </summary>
public class FormLvUp : UIFormBase
{
    public const float ShowSeconds = 2.5f;
    /// <summary>"Level {0} reached!"</summary>
    public const int LevelReachedText = 9042;

    [Serialized] public Label? txtLevel;
    [Serialized] public Button? btnClose;

    private IDisposable? _autoClose;

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        Refresh();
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
        _autoClose?.Dispose();
        _autoClose = UIScheduler.Delay(ShowSeconds, Close, unscaled: true);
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
