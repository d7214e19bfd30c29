using System.Globalization;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;

namespace TamselScript.UI;

/// <summary>The red training item of a training-camp level; the camp screen fills in the rest.</summary>
public class FormTrainingCampRedItem : Behaviour
{
    [Serialized] public Label? txtLevel;

    public int Level { get; private set; }

    public virtual void SetLevel(int level)
    {
        Level = level;
        if (txtLevel is not null) txtLevel.Text = level.ToString(CultureInfo.InvariantCulture);
    }
}
