using Engine.Input;
using Engine.Logging;
using Engine.Objects;

namespace TamselFramework;

/// <summary>Developer component of the event test scene: key A is read; its handler writes its argument to the log.</summary>
public sealed class TestEvent : Behaviour
{
    protected override void OnUpdate() => _ = Input.GetKeyUp(Key.A);

    public void OnEvent(object? argument) => EngineLog.Info(Convert.ToString(argument, System.Globalization.CultureInfo.InvariantCulture) ?? "");
}
