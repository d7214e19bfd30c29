using System.Globalization;
using Engine.Serialization;
using Engine.UI;
using TamselFramework;
using TamselScript.Data;

namespace TamselScript.UI;

/// <summary>The caption between tower floors ("Floor n"); closes itself after a few seconds, then runs its close action once.</summary>
public class FormDungeonTowerTransition : UIFormBase
{
    public const int TextFloor = 3702;

    [Serialized] public Label? _text;
    /// <summary>Seconds shown; 0 or less keeps the caption until it is closed from outside.</summary>
    [Serialized] public int CloseDuration = 3;

    private float _elapsed;

    public Action? CloseAction { get; set; }
    public string Caption => _text?.Text ?? "";

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        _elapsed = 0f;
        string? number = userData switch
        {
            Dungeon_Type4_EnterEntity row => row.Floor.ToString(CultureInfo.InvariantCulture),
            float floor => floor.ToString(CultureInfo.InvariantCulture),
            _ => null,
        };
        if (number is not null && _text is not null) _text.Text = string.Format(CultureInfo.InvariantCulture, UIExtension.GetString(TextFloor), number);
    }

    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        Advance(Engine.Timing.Time.DeltaTime);
    }

    public void Advance(float deltaTime)
    {
        if (CloseDuration < 1 || !IsActive()) return;
        _elapsed += deltaTime;
        if (_elapsed >= CloseDuration) Close();
    }

    public override void OnClose()
    {
        base.OnClose();
        var action = CloseAction;
        CloseAction = null;
        _elapsed = 0f;
        action?.Invoke();
    }
}
