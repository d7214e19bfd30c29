/*
 * Feeds small hand-made inputs to the contrast and language checks and asserts on the messages
 * they add to lists passed in by the caller, so an empty list means a pass. Each theory row pairs
 * an input with a fragment of the expected message, or null where nothing may be reported. One
 * further test runs all of ContentChecks over the repository's real content folder. The two
 * internal helpers at the end build a throwaway content folder and find the repository root; other
 * test classes can call them too.
 */
using System.Text.Json.Nodes;
using ContentBuilder;

namespace ContentBuilder.Tests;

public class ContentChecksTests
{
    // A slot 100 x 100 drawn in a colour, holding one label.
    private static JsonObject Form(string slotColour, string textColour, float fontSize, float[] labelPos, string? sprite = "panel.png") => JsonNode.Parse($$"""
        {
          "name": "FormX",
          "components": [{ "type": "RectTransform", "fields": { "m_AnchorMin": [0, 0], "m_AnchorMax": [1, 1], "m_SizeDelta": [0, 0] } }],
          "children": [{
            "name": "Slot",
            "components": [
              { "type": "RectTransform", "fields": { "m_SizeDelta": [100, 100] } },
              { "type": "Image", "fields": { "m_Color": "{{slotColour}}"{{(sprite is null ? "" : $", \"m_Sprite\": {{ \"asset\": \"Assets/UI/{sprite}\" }}")}} } }
            ],
            "children": [{
              "name": "Count",
              "components": [
                { "type": "RectTransform", "fields": { "m_AnchorMin": [1, 0], "m_AnchorMax": [1, 0], "m_Pivot": [1, 0], "m_SizeDelta": [60, 24], "m_AnchoredPosition": [{{labelPos[0]}}, {{labelPos[1]}}] } },
                { "type": "Label", "fields": { "m_Color": "{{textColour}}", "m_FontSize": {{fontSize}} } }
              ]
            }]
          }]
        }
        """)!.AsObject();

    /// <summary>
    /// The label is 60x24 and hangs by its bottom right corner from the slot's bottom right corner,
    /// so its position is its margin: (-6, 6) leaves 6 units on both sides, while (-4, 3) leaves 4
    /// at the right but only 3 at the bottom and fails. Rows without a sixth value use panel.png.
    /// The last row is white on white and passes only because its sprite is icon.png.
    /// </summary>
    [Theory]
    // slot, text, font size, label position, expected error fragment (null: passes)
    [InlineData("#cbdbfcff", "#f5f0e1ff", 20, new float[] { -6, 6 }, "contrast 1.22:1, below 4.5:1")]  // cream count on a pale slot
    [InlineData("#cbdbfcff", "#152036ff", 20, new float[] { -6, 6 }, null)]
    [InlineData("#2f7a43ff", "#f5f0e1ff", 20, new float[] { -6, 6 }, null)]
    [InlineData("#3fa45bff", "#f5f0e1ff", 36, new float[] { -6, 6 }, "below 3:1")]                   // a large title needs 3:1
    [InlineData("#3fa45bff", "#f5f0e1ff", 40, new float[] { -6, 6 }, "below 3:1")]
    [InlineData("#cbdbfcff", "#152036ff", 20, new float[] { -4, 3 }, "leaves less than 4 units inside its 100x100 slot")]
    [InlineData("#ffffffff", "#ffffffff", 20, new float[] { -6, 6 }, null, "icon.png")]             // a picture is not judged
    public void Texts_are_held_against_what_is_drawn_behind_them(string slot, string text, float size, float[] pos, string? error, string? sprite = "panel.png")
    {
        var errors = new List<string>();
        ContrastCheck.Check("FormX.template", Form(slot, text, size, pos, sprite), errors);

        // One and the same error must hold the fragment and name the label by template and node
        // path; further errors would not fail the row.
        if (error is null) Assert.Empty(errors);
        else Assert.Contains(errors, e => e.Contains(error) && e.StartsWith("FormX.template: FormX/Slot/Count: "));
    }

    /// <summary>
    /// Rows in the theory below need a column for each of these after the Id. The missing column
    /// test relies on Thai being listed here.
    /// </summary>
    private static readonly string[] Offered = ["Chinese", "English", "Korean", "Thai"];

    /// <summary>
    /// Text left in English is expected as a note and not as an error, so it has its own argument.
    /// Empty text is an error.
    /// </summary>
    [Theory]
    [InlineData("1\t得到{0}金币\tGot {0} coins\t{0} 골드 획득\tได้รับ {0} เหรียญ", null, null)]
    [InlineData("1\t<b>{0}</b>和{1}\t<b>{0}</b> and {1}\t{1}와 <b>{0}</b>\t<b>{0}</b> และ {1}", null, null)] // placeholders may move
    [InlineData("1\t得到{0}金币\tGot {0} coins\t골드 획득\tได้รับ {0} เหรียญ", "Korean has placeholders and tags []", null)]
    [InlineData("1\t<color=#f2b134>金币</color>\t<color=#f2b134>Coins</color>\t골드\tเหรียญ", "Korean has placeholders", null)]
    [InlineData("1\t金币\tCoins\t\tเหรียญ", "no Korean text", null)]
    [InlineData("1\t金币\tCoins\tCoins\tเหรียญ", null, "1 row(s) of Korean are still the English text: 1")]
    public void Every_row_has_every_offered_language_with_its_placeholders(string row, string? error, string? note)
    {
        var errors = new List<string>();
        var notes = new List<string>();
        LanguageCheck.Check(["Id\tChinese\tEnglish\tKorean\tThai", row], Offered, errors, notes);

        if (error is null) Assert.Empty(errors);
        else Assert.Contains(errors, e => e.Contains(error) && e.Contains("row 1 (line 2)"));
        // Rows that expect an error pass null here, so they also prove that the error brings no
        // note with it.
        if (note is null) Assert.Empty(notes);
        else Assert.Contains(notes, n => n.Contains(note));
    }

    [Theory]
    [InlineData("1\t确认\tConfirm\t確認", null)]
    [InlineData("1\t确认\tConfirm\t确认", "ChineseTraditional is written with Simplified characters (确认)")]
    [InlineData("1\t拖动摇杆来移动\tDrag to move\t拖動搖桿来移動", "(来)")]    // one character left over is enough
    [InlineData("1\t皇后\tQueen\t皇后", null)]                                   // a form both scripts write
    public void A_traditional_chinese_text_holds_no_simplified_characters(string row, string? error)
    {
        var errors = new List<string>();
        // Simplified Chinese stands in the same row and must not be reported; the notes go into a
        // list nobody reads.
        LanguageCheck.Check(["Id\tChinese\tEnglish\tChineseTraditional", row], ["Chinese", "English", "ChineseTraditional"], errors, new List<string>());

        if (error is null) Assert.Empty(errors);
        else Assert.Contains(errors, e => e.Contains(error) && e.Contains("row 1 (line 2)"));
    }

    [Fact]
    public void A_language_the_game_offers_without_a_column_is_an_error()
    {
        var errors = new List<string>();
        LanguageCheck.Check(["Id\tChinese\tEnglish\tKorean", "1\t金币\tCoins\t골드"], Offered, errors, new List<string>());
        // This compares a whole message, not a fragment, so any change to its wording breaks the
        // test.
        Assert.Contains("Sys_StringId.tsv: no column for the offered language Thai", errors);
    }

    [Fact]
    public void The_shipped_templates_and_string_table_pass()
    {
        var content = Path.Combine(Repo(), "content");
        // Only the errors decide; the second result is dropped.
        var (errors, _) = ContentChecks.Run(content);
        Assert.Empty(errors);
    }

    /// <summary>Runs a check on a content folder of its own holding only the given tables.</summary>
    internal static List<string> CheckTables(Action<string, List<string>> check, params (string File, string Text)[] tables)
    {
        var dir = Directory.CreateTempSubdirectory("tables").FullName;
        var folder = Directory.CreateDirectory(Path.Combine(dir, "tables")).FullName;
        foreach (var (file, text) in tables) File.WriteAllText(Path.Combine(folder, file), text);
        var errors = new List<string>();
        // The check gets the parent folder, not the tables folder, because it is given a content
        // root and looks for tables beneath it.
        check(dir, errors);
        return errors;
    }

    /// <summary>
    /// Climbs from the test's output folder to the nearest parent holding Game.slnx, so the tests
    /// do not depend on the working directory. Past the drive's root Parent is null, the loop ends
    /// and the method throws.
    /// </summary>
    internal static string Repo()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Game.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("the repository");
    }
}
