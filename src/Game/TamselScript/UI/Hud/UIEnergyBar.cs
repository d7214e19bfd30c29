using System.Numerics;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;

namespace TamselScript.UI;

/// <summary>The pips of the energy bar: a light pip shows per filled slot, the others turn edge-on over their dark slot.</summary>
public sealed class UIEnergyBar : Behaviour
{
    [Serialized] public Image[] energyDarkList = [];
    [Serialized] public Image[] energyLightList = [];

    protected override void OnStart() => SetEnergy(0);

    public void SetEnergy(int count)
    {
        for (var i = 0; i < energyLightList.Length; i++)
        {
            if (!IsAlive(energyLightList[i])) continue;
            energyLightList[i].Transform.LocalEulerAngles = i + 1 > count ? new Vector3(0, 90, 0) : Vector3.Zero;
        }
    }
}
