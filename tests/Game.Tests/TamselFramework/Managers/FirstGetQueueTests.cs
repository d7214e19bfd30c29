using Game.Tests.Support;
using R3;
using TamselFramework;
using TamselScript.UI;

namespace Game.Tests.TamselFramework.Managers;

public class FirstGetQueueTests
{
    // Each guide's end asks for the next popup: with none waiting, or held back, the ask makes nothing.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Asking_for_the_next_popup_with_none_to_show_makes_nothing(bool heldBack)
    {
        var recorded = new List<int>();
        var opened = 0;
        var queue = new FirstGetQueue(new ReactiveProperty<bool>(false), recorded.Contains, recorded.Add, () => heldBack,
            () => { opened++; return (FormFirstGet?)null; });
        if (heldBack) queue.Queue(7, 1001, 1);
        Assert.Equal(0, ThreadBytes.Of(queue.ShowNext));
        Assert.Equal((heldBack ? 1 : 0, 0), (queue.Waiting, opened));
    }
}
