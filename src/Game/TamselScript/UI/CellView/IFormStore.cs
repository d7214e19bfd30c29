namespace TamselScript.UI;

/// <summary>Store entries a jump can aim at.</summary>
public enum StoreItemKind
{
    ResWood = 103,
}

/// <summary>The store form as other screens see it: a jump to one of its entries (FormStore.JumpTo).</summary>
public interface IFormStore
{
    void JumpTo(StoreItemKind kind, int target);
}
