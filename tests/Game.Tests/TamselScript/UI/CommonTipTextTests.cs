using Game.Tests.Support;
using TamselFramework;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI;

/// <summary>
/// A common tip shown again takes the text made the first time, also when other tips came between (a panel the leader
/// walks up to and cannot pay, a box that asks to be stood by, a monster near): play repeats them and makes nothing.
/// </summary>
public sealed class CommonTipTextTests
{
    [Fact]
    public async Task Tips_shown_in_turn_again_and_again_make_their_texts_once()
    {
        await using var game = await HubScreen.StartAsync();
        var tips = GameEntry.UI!.GetForm<FormTips>(nameof(FormTips)) ?? GameEntry.UI.OpenFormOfType<FormTips>()!;
        const string gold = "Gold";
        (int Id, object? Argument)[] turns = [(105, gold), (138, null), (24490, ""), (105, gold)];
        void Round()
        {
            foreach (var (id, argument) in turns) tips.ShowCommonTip(id, argument);
        }
        Round();
        game.Host.Step(2);
        var first = turns.Select(t => { tips.ShowCommonTip(t.Id, t.Argument); return tips.LastText; }).ToList();
        Assert.Equal(string.Format(System.Globalization.CultureInfo.CurrentCulture, UIExtension.GetString(105), gold), first[0]);
        Assert.NotEqual(first[0], first[1]);
        Assert.Equal(0, ThreadBytes.Of(() =>
        {
            for (var i = 0; i < 5; i++) Round();
        }));
        // The same texts as before, each the very text made the first time.
        for (var i = 0; i < turns.Length; i++)
        {
            tips.ShowCommonTip(turns[i].Id, turns[i].Argument);
            Assert.Same(first[i], tips.LastText);
        }
    }
}
