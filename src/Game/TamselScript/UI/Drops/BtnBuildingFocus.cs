using Engine.Objects;
using Engine.Serialization;
using Engine.UI;

namespace TamselScript.UI;

/// <summary>
/// A button on a building. Its click is taken (so a tap on it does not fall through to the world) and does
/// nothing else; the building id is set in the template and not read.
/// </summary>
public sealed class BtnBuildingFocus : Behaviour
{
    [Serialized] public int BuildingID;

    public Button? Button { get; private set; }

    protected override void OnCreate()
    {
        Button = SceneObject.GetComponentInChildren<Button>(includeInactive: true);
        Button?.OnClick.AddListener(static () => { });
    }
}
