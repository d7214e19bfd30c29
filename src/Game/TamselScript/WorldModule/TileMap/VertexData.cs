using System.Globalization;
using System.Numerics;

namespace TamselScript.WorldModule;

/// <summary>One corner (0 to 5) of a hexagonal tile as the map editor keeps it; play never makes one.</summary>
public sealed class VertexData
{
    public string UnitID = "";
    public int ID;
    public Vector2 Value;
    public int Flag;
    public int GroupID;
    public bool Check { get; set; }

    private Vector2 _polar;

    /// <summary>The next corner round the hexagon: after 5 comes 0.</summary>
    public int NextID() => ID + 1 > 5 ? 0 : ID + 1;

    /// <summary>
    /// (length, angle in degrees in [0, 360)) of <see cref="Value"/>, worked out once while the kept form is still
    /// zero: a later change of the value keeps the old form.
    /// </summary>
    public Vector2 Polar()
    {
        if (_polar.LengthSquared() < 1e-10f) _polar = WorldTool.ToPolar(Value);
        return _polar;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"<UnitID>{UnitID}</UnitID>><ID>{ID}</ID>><Value>{Value}</Value>><Flag>{Flag}</Flag>><GroupID>{GroupID}</GroupID>><Check>{Check}</Check>>");
}
