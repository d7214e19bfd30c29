namespace TamselScript.UI;

/// <summary>One tab toggle of the bag: turning it on plays the tab sound and shows the tab's kind.</summary>
public sealed class FormBagTabBinding(UIToggle toggle, FormBag form)
{
    public void OnToggle(bool isOn)
    {
        if (!isOn) return;
        TamselFramework.UIServices.PlaySound(TamselFramework.UIAudioId.UITabCommon);
        var index = Array.IndexOf(form._toggles, toggle);
        if (index >= 0 && index < form.TabKinds.Length) form.ShowTab(form.TabKinds[index]);
    }
}
