using System.Globalization;
using Engine.Serialization;
using Engine.UI;
using TamselFramework;
using TamselScript.AdModule;

namespace TamselScript.UI;

/// <summary>A rewarded-ad offer form: the offer's state, its watch button and the cooldown read from the server clock.</summary>
public abstract class AdOfferFormBase : UIFormBase
{
    [Serialized] public AdButton? _adButton;
    [Serialized] public Label? titleAdTimeRefresh;
    [Serialized] public int StringID_TimeLeft = 24441;

    private bool _applyButton;
    private long _shownSecond = long.MinValue;

    public AdOfferState State { get; protected set; } = new(0, 0, false, false, 0);

    /// <summary>Shows the state just set on the watch button and starts the countdown over.</summary>
    protected void ApplyState()
    {
        _adButton?.SetInteractable(State.CanWatch);
        _applyButton = true;
        _shownSecond = long.MinValue;
        Tick();
    }

    protected override void OnUpdate() => Tick();

    // A button starting up in the frame the form opened turns itself interactable: the offer's state is set again after
    // it, so a cooling or used-up offer cannot be watched (and rewarded) on its first open.
    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        if (!_applyButton) return;
        _applyButton = false;
        _adButton?.SetInteractable(State.CanWatch);
    }

    // The cooldown reads the server clock each second; at its end the button opens again.
    private void Tick()
    {
        if (!State.Cooling || State.Left <= 0) return;
        var remaining = State.Deadline - AdEntry.ServerNow();
        if (remaining == _shownSecond) return;
        _shownSecond = remaining;
        if (remaining <= 0)
        {
            State = State with { Cooling = false };
            titleAdTimeRefresh?.SceneObject.SetActive(false);
            _adButton?.SetInteractable(true);
            return;
        }
        if (titleAdTimeRefresh is not null)
            titleAdTimeRefresh.Text = string.Format(CultureInfo.InvariantCulture, UIExtension.GetString(StringID_TimeLeft), remaining / 60 % 60, (remaining % 60).ToString("D2", CultureInfo.InvariantCulture));
    }
}
