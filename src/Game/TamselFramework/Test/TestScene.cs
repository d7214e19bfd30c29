using Engine.Input;
using Engine.Objects;

namespace TamselFramework;

/// <summary>Developer component of the scene test scene: key 1 loads the scene group Island.</summary>
public sealed class TestScene : Behaviour
{
    protected override void OnUpdate()
    {
        if (Input.GetKeyUp(Key.D1)) _ = Load();
    }

    private static async ETTask Load()
    {
        if (GameEntry.Scene is { } scenes) await scenes.LoadSceneAsync(SceneId.Island, -1);
    }
}
