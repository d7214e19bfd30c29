using Engine.Input;
using Engine.Objects;

namespace TamselFramework;

/// <summary>Developer component of the audio test scene: reads keys A and S; nothing is bound to them yet.</summary>
public sealed class TestAudio : Behaviour
{
    protected override void OnUpdate()
    {
        _ = Input.GetKeyUp(Key.A);
        _ = Input.GetKeyUp(Key.S);
    }
}
