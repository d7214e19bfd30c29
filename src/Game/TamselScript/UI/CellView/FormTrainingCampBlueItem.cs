using System.Globalization;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;

namespace TamselScript.UI;

/// <summary>One of the three blue training items of a training-camp level; the camp screen fills in the rest.</summary>
public class FormTrainingCampBlueItem : Behaviour
{
    [Serialized] public Label? txtLevel;

    public int SubLevel { get; private set; }
    public int Level { get; private set; }

    public virtual void SetLevel(int subLevel, int level)
    {
        SubLevel = subLevel;
        Level = level;
        if (txtLevel is not null) txtLevel.Text = subLevel.ToString(CultureInfo.InvariantCulture);
    }
}
