using Engine.Objects;
using Engine.Serialization;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>
/// The component beside the boot component in the framework test scenes (content/tests): the game starts as it
/// does, without the world's preload, so the scene's one test component tries its framework service by keyboard.
/// With <see cref="OpenServerTest"/> the server test form opens before the login, to print its result.
/// </summary>
public sealed class DevFrameworkTestBoot : Behaviour
{
    [Serialized] public string Title = "Framework test";
    [Serialized] public bool OpenServerTest;

    private bool _opened;

    protected override void OnCreate() => DevSceneWorld.SkipWorld(Title);

    protected override void OnUpdate()
    {
        if (!OpenServerTest || _opened || GameEntry.UI is not { } ui) return;
        _opened = ui.OpenFormOfType<FormServerTest>() is not null;
    }
}
