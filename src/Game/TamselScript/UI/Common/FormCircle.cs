using System.Numerics;
using Engine.Objects;
using Engine.Serialization;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>The busy spinner while the task manager runs its common task group: -5 degrees about z every frame.</summary>
public class FormCircle : UIFormBase
{
    public const float StepDegrees = -5f;

    [Serialized] public Transform? circleTrans;

    protected override void OnUpdate()
    {
        if (circleTrans is null) return;
        var e = circleTrans.LocalEulerAngles;
        circleTrans.LocalEulerAngles = new Vector3(e.X, e.Y, e.Z + StepDegrees);
    }
}
