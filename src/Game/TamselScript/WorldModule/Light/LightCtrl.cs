using System.Collections;
using Engine.Objects;
using Engine.Routines;

namespace TamselScript.WorldModule;

/// <summary>
/// Switches a map's lights on a few per frame once the scene starts, so they do not all appear in one frame.
/// The lights' objects stand inactive until then.
/// </summary>
public sealed class LightCtrl : Behaviour
{
    public SceneObject[] lights = [];
    /// <summary>Lights switched on per frame.</summary>
    public int speed = 5;

    protected override void OnStart()
    {
        if (lights.Length > 0) StartRoutine(SwitchOn());
    }

    /// <summary>The light objects of <paramref name="objects"/> (those carrying a lamp glow), in order.</summary>
    public void SetLights(IEnumerable<SceneObject> objects) =>
        lights = objects.Where(o => o.GetComponent<LampGlow>() is not null).ToArray();

    private IEnumerator SwitchOn()
    {
        var step = Math.Max(1, speed);
        for (var i = 0; i < lights.Length; i++)
        {
            if (EngineObject.IsAlive(lights[i])) lights[i].SetActive(true);
            if ((i + 1) % step == 0 && i + 1 < lights.Length) yield return null;
        }
    }
}
