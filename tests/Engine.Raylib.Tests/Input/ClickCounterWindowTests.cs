using Engine.Input;
using Engine.Raylib.Input;

namespace Engine.Raylib.Tests.Input;

/// <summary>The click counter's symbols are looked up while the window opens; the first poll puts it in front of raylib's handler.</summary>
[Collection(WindowCollection.Name)]
public class ClickCounterWindowTests(WindowFixture window)
{
    [SkippableFact]
    public void The_counter_found_while_the_window_opened_is_in_place_after_a_poll()
    {
        window.SkipWithoutDisplay();
        Skip.IfNot(OperatingSystem.IsLinux(), "the window library is reached through its symbol table on Linux only");
        new RaylibInput().Poll(new InputState());
        Assert.True(MouseClickCounter.Installed);
    }
}
