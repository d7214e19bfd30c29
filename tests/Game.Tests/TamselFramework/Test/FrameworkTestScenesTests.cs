using Engine.Serialization;
using Game.Tests.Support;

namespace Game.Tests.TamselFramework.Test;

/// <summary>Each framework test component has a developer scene of its own (content/tests, started with --scene), outside the shipped flow.</summary>
public sealed class FrameworkTestScenesTests
{
    private static readonly string[] Components =
        ["TestAudio", "TestDataTable", "TestDownload", "TestEvent", "TestFontMesh", "TestLocalSettings", "TestPool", "TestProcedure", "TestResource", "TestScene", "TestTime", "TestUI"];

    [Fact]
    public void Every_test_component_and_the_server_test_form_have_a_scene_whose_types_are_known()
    {
        var folder = Path.Combine(TestHost.RepoContent, "tests");
        foreach (var name in Components.Append("FormServerTest"))
        {
            var file = Path.Combine(folder, name + ".scene.json");
            Assert.True(File.Exists(file), file);
            var text = File.ReadAllText(file);
            SceneDocument.Parse(text);
            foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(text, "\"type\": \"([A-Za-z.]+)\""))
                Assert.True(ComponentTypes.Find(m.Groups[1].Value) is not null, $"{name}: unknown component {m.Groups[1].Value}");
            if (name != "FormServerTest") Assert.Contains($"\"TamselFramework.{name}\"", text);
        }
        // None of them is in a shipped bundle: the bundles are built from other folders.
        Assert.DoesNotContain("\"tests", File.ReadAllText(Path.Combine(TestHost.RepoContent, "content.json")));
    }
}
