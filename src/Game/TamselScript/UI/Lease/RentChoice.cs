using Engine.Objects;
using Engine.Serialization;
using Engine.UI;

namespace TamselScript.UI;

/// <summary>One rent on the lease tab's row of choices: its Rent_Config row, its title and the store tab of its permanent version.</summary>
public class RentChoice : Behaviour
{
    /// <summary>"Dog", "Axe", "Pickaxe" or "Shoes".</summary>
    [Serialized] public string Key = "";
    [Serialized] public int RentID;
    [Serialized] public int TitleStringID;
    [Serialized] public SceneObject? AdBg;
    [Serialized] public UIAnimButton? Toggle;
    [Serialized] public Label? BgTitle;
    [Serialized] public StoreItemKind StoreSubType;
}
