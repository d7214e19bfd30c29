namespace TamselScript.WorldModule.Edit;

/// <summary>A unit that shows itself while a map is previewed in an editor.</summary>
public interface IEditUnitOnPreview
{
    void OnPreview(int configId);
}
