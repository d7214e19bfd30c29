namespace TamselScript.UI;

/// <summary>The store form as other screens see it: a jump to one of its entries (FormStore.JumpTo).</summary>
public interface IFormStore
{
    void JumpTo(StoreItemKind kind, int target);
}
