using TamselScript.ItemModule;

namespace TamselScript.UI;

/// <summary>The drops overlay's spawner and collector of world drops, when its template carries one.</summary>
public interface IUIAnimDrops
{
    void Play(DropChangeItemData batch);
}
