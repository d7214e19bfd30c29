using Engine.UI;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Data;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.TopBar;

/// <summary>No two of the hub's entry buttons (shown or still hidden) share a name in any offered language (Thai once named both the hero pool and the heroes "ฮีโร่").</summary>
public sealed class HubEntryNamesTests
{
    [Fact]
    public async Task Every_language_names_each_hub_entry_apart_from_the_others()
    {
        await using var game = await HubScreen.StartAsync();
        var host = game.Host;
        foreach (var feature in Enum.GetValues<FeatureSwitch>()) GameProgressDataMgr.Instance.RaiseFeatureUnlocked(feature);
        var bar = HubScreen.TopBar!;
        host.Step(5);
        var same = new List<string>();
        // The language is process-wide: English last, as the next test expects.
        foreach (var language in Enum.GetValues<Language>().Where(l => l != Language.MaxCount && l != Language.English).Append(Language.English))
        {
            GameEntry.SetLanguage(language);
            host.Step(2);
            var names = bar.SceneObject.GetComponentsInChildren<Button>(true)
                .Where(b => b.Transform.Parent is { } p && (p.SceneObject.Name.StartsWith("HubEntries", StringComparison.Ordinal) || p == bar.GatherMain))
                .Select(b => (Button: b.SceneObject.Name, Text: b.Transform.Find("Label")?.SceneObject.GetComponent<Label>()?.Text ?? ""))
                .Where(n => n.Text.Length > 0).ToList();
            Assert.True(names.Count > 10, $"{language}: only {names.Count} named entries");
            same.AddRange(names.GroupBy(n => n.Text).Where(g => g.Count() > 1).Select(g => $"{language}: {string.Join(" and ", g.Select(n => n.Button))} both say '{g.Key}'"));
        }
        Assert.True(same.Count == 0, string.Join("; ", same));
    }
}
