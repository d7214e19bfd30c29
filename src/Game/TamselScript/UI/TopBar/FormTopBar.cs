using Engine.Serialization;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>The hub's top bar form: it carries the <see cref="TopBarPanel"/> (level, experience, power, coin and diamond).</summary>
public class FormTopBar : UIFormBase
{
    [Serialized] public TopBarPanel? panel;

    public TopBarPanel? Panel => panel;
}
