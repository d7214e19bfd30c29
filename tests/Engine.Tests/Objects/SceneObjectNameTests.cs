using Engine.Objects;
using Engine.Tests.Support;
using Game.Tests.Support;

namespace Engine.Tests.Objects;

public class SceneObjectNameTests
{
    // A name of a prefix and a number reads, finds, copies and names a copy as the whole text would, and setting it
    // again (another number, a name given whole) takes the place of the last; a name never read makes nothing.
    [Fact]
    public void A_name_of_a_prefix_and_a_number_reads_as_its_text_made_only_when_read()
    {
        using var host = new TestHost();
        var parent = new SceneObject("Parent");
        var o = new SceneObject("Chest");
        o.Transform.SetParent(parent.Transform, false);
        o.SetName("Box_", 12);
        Assert.Equal(0, ThreadBytes.Of(() =>
        {
            for (var uid = 13; uid < 20; uid++) o.SetName("Box_", uid);
        }));

        Assert.Equal("Box_19", o.Name);
        Assert.Same(o.Name, o.Name);
        Assert.Same(o.Transform, parent.Transform.Find("Box_19"));
        Assert.Equal("Box_19", SceneObject.Instantiate(o).Name);
        o.SetName("Box_", -3);
        Assert.Equal("Box_-3", o.Name);
        o.Name = "Whole";
        Assert.Equal("Whole", o.Name);
        o.SetName("Box_", 7);
        Assert.Null(parent.Transform.Find("Whole"));
        Assert.Same(o.Transform, parent.Transform.Find("Box_7"));
    }
}
