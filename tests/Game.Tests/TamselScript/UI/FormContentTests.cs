/*
 * Turns the template files on disk into test cases, so a newly added form is covered without an
 * edit here. Each case goes from file name to table row to opened form, runs three frames, checks
 * the form's texts and closes it. The log capture is created first, so errors logged while the
 * forms are set up fail the case too.
 */
using Game.Tests.Support;
using Main;
using TamselFramework;
using TamselScript.Data;

namespace Game.Tests.TamselScript.UI;

/// <summary>Every form template authored under content/ui opens through its Sys_UIForm row as the form class of its name.</summary>
public class FormContentTests
{
    public static TheoryData<string> AuthoredForms()
    {
        var data = new TheoryData<string>();
        // Sorted because the file system promises no order of its own.
        foreach (var f in Directory.GetFiles(Path.Combine(TestHost.RepoContent, "ui", "Bundle", "Forms"), "*.template").OrderBy(f => f))
            data.Add(Path.GetFileNameWithoutExtension(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(AuthoredForms))]
    public void An_authored_form_opens_by_its_row_with_its_class_and_every_text_bound(string name)
    {
        using var log = new Game.Tests.Support.LogCapture();
        using var c = new ContentForms();
        var row = c.Tables.Sys_UIForm!.GetByName(name);
        Assert.NotNull(row);
        var form = c.UI.OpenFormByRow(row);
        Assert.NotNull(form);
        Assert.Equal(name, form.GetType().Name);
        c.Step(3);
        // Forms of another base type skip the text check but must still open, log no error and
        // close.
        if (form is UIFormBase formBase)
            Assert.All(formBase.I18NTexts, t =>
            {
                Assert.NotNull(t.Text);
                Assert.NotEqual("", global::TamselScript.UI.UIExtension.GetString(t.StringId));
            });
        Assert.Empty(log.Errors);
        form.Close();
        Assert.False(form.IsActive());
    }
}
