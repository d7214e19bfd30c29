using Engine.UI;

namespace TamselFramework;

/// <summary>One fixed text of a form: the text widget and the Sys_StringId id it shows.</summary>
public sealed class I18NText
{
    public Label? Text;
    public int StringId;
}
