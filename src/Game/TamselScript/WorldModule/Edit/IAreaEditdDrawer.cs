namespace TamselScript.WorldModule.Edit;

/// <summary>Draws a map area's edit outline when its handle is selected.</summary>
public interface IAreaEditdDrawer
{
    void Draw();
}
