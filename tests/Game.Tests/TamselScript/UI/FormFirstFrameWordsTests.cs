using Engine.Objects;
using Engine.UI;
using TamselFramework;

namespace Game.Tests.TamselScript.UI;

/// <summary>
/// A form opened by a press is drawn at the end of the press's frame, before the engine first starts it: whatever
/// words it sets only when started would be missing from that frame. Every form of the game, opened from a
/// behaviour's update as a press opens it: no label drawn on the press that the next frame fills or rewrites.
/// </summary>
public sealed class FormFirstFrameWordsTests
{
    public static TheoryData<string> Forms()
    {
        var data = new TheoryData<string>();
        var rows = File.ReadAllLines(Path.Combine(Game.Tests.Support.TestHost.RepoContent, "tables", "Sys_UIForm.tsv"));
        foreach (var line in rows.Skip(1))
        {
            var path = line.Split('\t')[2];
            if (path.EndsWith(".template", StringComparison.Ordinal)) data.Add(Path.GetFileNameWithoutExtension(path));
        }
        return data;
    }

    // Rows that come with a server's reply: with no server here the refusal lands in the next frame and fills them.
    private static readonly HashSet<string> s_filledByAReply = ["FormRankingList/Panel/selfRow/Score"];

    private sealed class OpenOnUpdate : Behaviour
    {
        public Action? Open;

        protected override void OnUpdate()
        {
            Open?.Invoke();
            Open = null;
        }
    }

    [Theory]
    [MemberData(nameof(Forms))]
    public void A_form_opened_by_a_press_draws_its_words_in_that_frame(string name)
    {
        using var forms = new ContentForms(540, 960);
        var opener = new SceneObject("opener").AddComponent<OpenOnUpdate>();
        forms.Step();
        UIBase? form = null;
        opener.Open = () => form = forms.UI.OpenFormByName(name);
        forms.Step();
        Assert.True(form is not null, $"{name} did not open");
        var labels = form.SceneObject.GetComponentsInChildren<Label>(includeInactive: true);
        var first = labels.Select(l => (Drawn: l.SceneObject.ActiveInHierarchy, l.Text)).ToList();
        forms.Step();
        // Empty on the press, filled the next frame; or words the next frame puts others in place of (the start
        // localising again over what the form set as it opened).
        var late = labels.Select((l, i) => (Label: l, Was: first[i]))
            .Where(p => p.Was.Drawn && p.Label.SceneObject.ActiveInHierarchy && p.Label.Text != p.Was.Text && !string.IsNullOrWhiteSpace(p.Label.Text))
            .Select(p => (Path: PathOf(p.Label.Transform, form.Transform), p.Was.Text, Now: p.Label.Text))
            .Where(p => !s_filledByAReply.Contains(name + "/" + p.Path))
            .Select(p => $"{p.Path} \"{p.Text}\" -> \"{p.Now}\"")
            .ToList();
        Assert.True(late.Count == 0, $"{name} drew these labels in the frame it opened, changed the next: {string.Join("; ", late)}");
    }

    private static string PathOf(Transform t, Transform root)
    {
        var parts = new List<string>();
        for (var p = t; p is not null && p != root; p = p.Parent) parts.Add(p.SceneObject.Name);
        parts.Reverse();
        return string.Join('/', parts);
    }
}
