using Engine.Objects;
using Engine.Rendering;
using Engine.Tests.Support;

namespace Engine.Tests.Rendering;

public class TextRendererTests : IDisposable
{
    private readonly TestHost _t = new();
    public void Dispose() => _t.Dispose();

    [Fact]
    public void Each_line_is_a_text_command_and_a_changed_text_is_drawn_as_it_now_reads()
    {
        new SceneObject("cam").AddComponent<Camera>();
        var text = new SceneObject("label").AddComponent<TextRenderer>();
        text.Text = "one\ntwo";
        _t.Step();
        Assert.Equal<string>(["one", "two"], Lines());

        _t.Step();
        Assert.Equal<string>(["one", "two"], Lines());

        text.Text = "three";
        _t.Step();
        Assert.Equal<string>(["three"], Lines());

        text.Text = "a\nb\nc";
        _t.Step();
        Assert.Equal<string>(["a", "b", "c"], Lines());
    }

    private string[] Lines() => _t.Host.Recorder.LastFrame.Where(c => c.Kind == RenderCommandKind.Text).Select(c => c.Text ?? "").ToArray();
}
