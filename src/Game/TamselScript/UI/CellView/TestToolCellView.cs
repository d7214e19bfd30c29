using System.Globalization;
using Engine.Logging;
using Engine.Serialization;
using Engine.UI;

namespace TamselScript.UI;

/// <summary>
/// A row of the developer tool screen: a key and a value to type, or a key picked from a list of named options,
/// and a button that hands both, as texts and as numbers, to the row's callback.
/// </summary>
public class TestToolCellView : RecyclingCellView
{
    public const string ParseFailedLog = "解析失败！";
    /// <summary>The number passed for a value that does not read as one.</summary>
    public const int FallbackValue = 1;

    /// <summary>The press of the button: (row data, key text, value text, key number, value number).</summary>
    public delegate void OnClick(Data data, string key, string value, int intKey, int intValue);

    /// <summary>What one row offers.</summary>
    public sealed class Data
    {
        public string Title = "";
        /// <summary>Option names with the key number each stands for, in the order the list shows them.</summary>
        public OrderedDictionary<string, int>? Options;
        public OnClick? Callback;
    }

    [Serialized] public Label? title;
    [Serialized] public InputField? keyEditor;
    [Serialized] public InputField? valueEditor;
    [Serialized] public Dropdown? dropdown;
    [Serialized] public UIAnimButton? okBtn;

    private Data? _data;

    public Data? Record => _data;

    protected override void OnCreate()
    {
        okBtn?.SetClickAction(OnCellViewClick);
        dropdown?.OnValueChanged.AddListener(SelectOption);
    }

    public void SetData(Data data)
    {
        _data = data;
        RefreshCellView();
    }

    public override void RefreshCellView()
    {
        if (title is not null) title.Text = _data?.Title ?? "";
        if (dropdown is null) return;
        dropdown.ClearOptions();
        if (_data?.Options is not { } options) return;
        dropdown.AddOptions(options.Keys);
        dropdown.SetValueWithoutNotify(0);
        SelectOption(0);
    }

    public void SelectOption(int index)
    {
        if (keyEditor is null || _data?.Options is not { } options || (uint)index >= (uint)options.Count) return;
        keyEditor.Text = options.GetAt(index).Value.ToString(CultureInfo.InvariantCulture);
    }

    public void OnCellViewClick()
    {
        var key = keyEditor?.Text ?? "";
        var value = valueEditor?.Text ?? "";
        var parsed = ReadKeyAndValue(_data?.Options, key, value, out var intKey, out var intValue);
        if (!parsed) EngineLog.Info(ParseFailedLog + key + " " + value);
        if (_data?.Callback is { } callback) callback(_data, key, value, intKey, intValue);
    }

    /// <summary>
    /// The key's number (an option's when the key names one with a non-zero number, else the key read as a decimal)
    /// and the value's; false when either does not read, with the key 0 when the key failed and the value
    /// <see cref="FallbackValue"/>.
    /// </summary>
    public static bool ReadKeyAndValue(IReadOnlyDictionary<string, int>? options, string key, string value, out int intKey, out int intValue)
    {
        intValue = 0;
        var keyRead = true;
        if (options is null || !options.TryGetValue(key, out intKey) || intKey == 0)
            keyRead = int.TryParse(key, NumberStyles.Integer, CultureInfo.InvariantCulture, out intKey);
        if (keyRead && int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out intValue)) return true;
        intValue = FallbackValue;
        return false;
    }
}
