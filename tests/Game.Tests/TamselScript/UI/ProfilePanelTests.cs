/*
 * Covers the avatar and rename panels of the settings screen in two layers. The first tests drive
 * PanelReframe.Model alone, with portraits built by Grid, and look at its rows, its mark and its
 * answer to a refused pick. The later ones open the whole form through Screen, which installs a
 * fake account, a bag and an event bus in static fields, so the account has to be filled before
 * Open and Screen has to be disposed. In both layers the fake account records what was sent, and
 * where a test needs a reply it gives one by calling Answer.
 */
using System.Text.Json.Nodes;
using Engine.UI;
using TamselFramework;
using TamselScript.Data;
using TamselScript.ItemModule;
using TamselScript.UI;
using Portrait = TamselScript.UI.PanelReframe.Portrait;

namespace Game.Tests.TamselScript.UI;

public class ProfilePanelTests
{
    // ---- the avatar grid's entries ----

    private static (PanelReframe.Model, FakeSettingsAccount) Grid(int owned, int notOwned, int columns, int avatar = 0)
    {
        var account = new FakeSettingsAccount();
        account.AvatarId.Value = avatar;
        var model = new PanelReframe.Model { Account = account, ColumnCount = columns };
        // Owned and not-owned heroes take turns in table order: the grid still puts the owned ones first.
        int ownedSoFar = 0, otherSoFar = 0;
        for (var i = 0; i < owned + notOwned; i++)
        {
            // An entry is owned on even indexes while owned ones remain, and on every index once
            // the others have run out. With 7 owned and 2 not, the order is owned, other, owned,
            // other and then five owned.
            var isOwned = otherSoFar >= notOwned || (i % 2 == 0 && ownedSoFar < owned);
            if (isOwned) ownedSoFar++; else otherSoFar++;
            // Ownership goes by HeroKey and the avatar by IconId, so the two number ranges are
            // kept apart; both rise with table order.
            model.Portraits.Add(new Portrait { IconId = 2000 + i, HeroKey = 100 + i });
            if (isOwned) account.Owned.Add(100 + i);
        }
        return (model, account);
    }

    /// <summary>
    /// Turns the entries into text: a string entry is a title, any other is a row given by its
    /// number of portraits. Four owned and none else in four columns read "title,4,title".
    /// </summary>
    private static string Shape(PanelReframe.Model model) =>
        string.Join(",", model.Entries.Select(e => e is string ? "title" : ((List<Portrait>)e).Count.ToString()));

    /// <summary>
    /// The last number is the index of the second title. Seven owned in four columns fill rows of 4
    /// and 3 at indexes 1 and 2, which puts it at 3. A part without portraits keeps its title, so
    /// with none owned it stands at 1.
    /// </summary>
    [Theory]
    [InlineData(7, 2, 4, "title,4,3,title,2", 3)]
    [InlineData(0, 3, 4, "title,title,3", 1)]
    [InlineData(4, 0, 4, "title,4,title", 2)]
    [InlineData(5, 5, 2, "title,2,2,1,title,2,2,1", 4)]
    [InlineData(2, 1, 1, "title,1,1,title,1", 3)]
    public void The_grid_lists_the_owned_portraits_first_in_rows_of_the_column_count(int owned, int notOwned, int columns, string shape, int secondTitle)
    {
        var (model, _) = Grid(owned, notOwned, columns);
        model.Rebuild();
        Assert.Equal(shape, Shape(model));
        Assert.True(model.IsTitle(0));
        Assert.True(model.IsTitle(secondTitle));
        Assert.Equal(2, Enumerable.Range(0, model.Entries.Count).Count(model.IsTitle));
        // Within each part the table order is kept.
        var shown = model.OwnedRows.Concat(model.NotOwnedRows).SelectMany(r => r).ToList();
        // Icon ids rise with table order, so a list equal to its own sorted copy has kept that
        // order.
        Assert.Equal(shown.Where(p => p.Owned).Select(p => p.IconId).Order(), shown.Where(p => p.Owned).Select(p => p.IconId));
        Assert.All(model.OwnedRows.SelectMany(r => r), p => Assert.True(p.Owned));
        Assert.All(model.NotOwnedRows.SelectMany(r => r), p => Assert.False(p.Owned));
    }

    /// <summary>
    /// Grid(3, 3) gives icons 2000 to 2005. Avatar 0 falls back to 2004, 2005 marks itself, and
    /// 2099 matches no portrait, so nothing is marked.
    /// </summary>
    [Theory]
    [InlineData(0, 2004)]
    [InlineData(2005, 2005)]
    [InlineData(2099, 0)]
    public void The_avatar_is_marked_and_no_avatar_means_the_knight(int avatar, int marked)
    {
        var (model, _) = Grid(3, 3, 4, avatar);
        model.Portraits[4].IconId = 2004;
        model.Rebuild();
        Assert.Equal(marked == 0 ? [] : [marked], model.Portraits.Where(p => p.Selected).Select(p => p.IconId));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void Rows_need_a_positive_size(int size)
    {
        // Assert.Throws wants exactly ArgumentException; a derived type such as
        // ArgumentOutOfRangeException would fail here.
        var e = Assert.Throws<ArgumentException>(() => PanelReframe.Model.SplitIntoRows([new Portrait()], size));
        Assert.Equal("chunkSize", e.ParamName);
        // ArgumentException appends the parameter name to its message, so only the start can be
        // compared.
        Assert.StartsWith(PanelReframe.ChunkSizeError, e.Message);
    }

    [Fact]
    public void A_pick_marks_the_portrait_at_once_and_a_refused_pick_puts_the_mark_back()
    {
        var (model, account) = Grid(3, 0, 4, avatar: 2000);
        model.Rebuild();
        model.Pick(2002);
        // The mark has moved although the account has not answered yet; the refusal below must
        // bring back 2000, the avatar still held by the account.
        Assert.Equal([2002], model.Portraits.Where(p => p.Selected).Select(p => p.IconId));
        Assert.Equal([2002], account.AvatarsSent);
        account.Answer(ok: false);
        Assert.Equal([2000], model.Portraits.Where(p => p.Selected).Select(p => p.IconId));

        model.Pick(2001);
        account.Answer(ok: true);
        Assert.Equal(2001, account.AvatarId.Value);
        Assert.Equal([2001], model.Portraits.Where(p => p.Selected).Select(p => p.IconId));
    }

    // ---- the panels on the settings screen ----

    private sealed class Screen : IDisposable
    {
        public readonly ContentForms Forms = new();
        public readonly FakeSettingsAccount Account = new();
        public readonly BagMgr Bag;
        public FormSetting Form = null!;

        public Screen(int diamonds = 0)
        {
            // The bag's callbacks do nothing, so the bag works without the services they would
            // otherwise reach.
            Bag = new BagMgr((_, _, _, _, _) => { }, (_, _) => R3.Disposable.Empty);
            var bag = new JsonArray(new JsonObject { ["item_id"] = PanelRename.CostItemId, ["item_uid"] = PanelRename.CostItemId, ["num"] = diamonds });
            // The diamonds enter through the bag's saved form, a "bag" array with one entry,
            // rather than through a purchase or a reward.
            Bag.Recover(new JsonObject { ["bag"] = bag });
            GameEntry.Item = new ItemFactory(Bag);
            FormSetting.Account = Account;
            PanelReframe.EventBus = new global::Main.CommonEvent();
        }

        /// <summary>
        /// Opens the form on whatever the account holds by now, so tests set the nick name, avatar
        /// and owned heroes first.
        /// </summary>
        public void Open()
        {
            Form = Forms.UI.OpenFormOfType<FormSetting>()!;
            Forms.Step(2);
        }

        public int Diamonds => GameEntry.Item!.GetItemCount(PanelRename.CostItemId);

        /// <summary>
        /// Gives an empty string when no tips form is open, so a comparison fails with a readable
        /// text instead of a null reference.
        /// </summary>
        public string LastTip => Forms.UI.GetForm<FormTips>(nameof(FormTips))?.LastText ?? "";

        /// <summary>
        /// These fields are static and outlive the test, so they are put back here; otherwise the
        /// next test would find this one's account and bag.
        /// </summary>
        public void Dispose()
        {
            FormSetting.Account = new LocalSettingsAccount();
            PanelReframe.EventBus = null;
            GameEntry.Item = null;
            Forms.Dispose();
        }
    }

    [Fact]
    public void Owned_portraits_come_first_and_the_others_are_grey_and_cannot_be_picked()
    {
        using var s = new Screen();
        s.Account.Owned.UnionWith([1001201, 1004201]);
        s.Account.AvatarId.Value = 2006;
        s.Open();
        s.Forms.Click(ContentForms.Find(s.Form, "Panel/btnReframe"));
        s.Forms.Step(12);
        var panel = s.Form.panelReframe!.GetComponent<PanelReframe>()!;
        Assert.True(panel.SceneObject.ActiveSelf);
        // Sorting by data index makes the check independent of the order in which the scroller
        // lists its active cells.
        Assert.Equal(["Owned", "Not owned"], panel.scroller!.ActiveCellViews.OfType<HeadPortraitRowTitle>().OrderBy(t => t.DataIndex).Select(t => t.title!.Text));

        var cells = panel.scroller.ActiveCellViews.OfType<HeadPortraitRow>().OrderBy(r => r.DataIndex)
            .SelectMany(r => r.parent!.Children.Select(c => c.SceneObject.GetComponent<HeadPortrait>()!)).ToList();
        // Knight and Mage owned, in table order; then Archer, Owl and Dog.
        Assert.Equal([2004, 2006, 2005, 2007, 2008], cells.Select(c => c.IconId));
        foreach (var cell in cells)
        {
            var owned = cell.Portrait!.Owned;
            Assert.Equal(owned, cell.btn!.Interactable.Value);
            Assert.Equal(owned ? null : UIMaterial.Grey, cell.icon!.Material);
            Assert.Equal(cell.IconId == 2006, cell.PickOn!.SceneObject.ActiveSelf);
        }

        // 2005 is not owned, so this click must send nothing; the click on 2004 after it shows
        // that clicks do arrive.
        s.Forms.Click((RectTransform)cells.Single(c => c.IconId == 2005).Transform);
        s.Forms.Step(12);
        Assert.Empty(s.Account.AvatarsSent);
        s.Forms.Click((RectTransform)cells[0].Transform);
        s.Forms.Step(12);
        Assert.Equal([2004], s.Account.AvatarsSent);
        // No answer has been given at this point, so the mark moves on the click itself.
        Assert.True(cells[0].PickOn!.SceneObject.ActiveSelf);
        Assert.False(cells[1].PickOn!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The price is 20: 25 diamonds leave 5, 20 leave 0, and 19 stop at a tip. Zero-width spaces
    /// are taken out of the typed name first, so one inside "Mira" does no harm and a name made
    /// only of them counts as empty. An empty server value means nothing is sent, and tip 0 means
    /// no tip is checked.
    /// </summary>
    public static TheoryData<string, int, string, string, int, string, int, bool> Renames => new()
    {
        // nick name, diamonds, typed, server, tip, sent, diamonds after, panel still open
        { "", 0, "Mira", "yes", 0, "Mira", 0, false },
        { "", 0, "Mira", "no", 0, "Mira", 0, true },
        { "Old", 25, "Mira", "yes", 0, "Mira", 5, false },
        { "Old", 25, "Mira", "no", 0, "Mira", 25, true },
        { "Old", 20, "Mi\u200Bra", "yes", 0, "Mira", 0, false },
        { "Old", 19, "Mira", "", PanelRename.NotEnoughTip, "", 19, true },
        { "", 0, "\u200B\u200B", "", PanelRename.EmptyNameTip, "", 0, true },
        { "Old", 25, "Zoë", "", PanelRename.NotAsciiTip, "", 25, true },
    };

    [Theory]
    [MemberData(nameof(Renames))]
    public void A_rename_is_free_first_then_costs_20_diamonds_paid_only_once_the_server_took_it(
        string nick, int diamonds, string typed, string server, int tip, string sent, int diamondsAfter, bool open)
    {
        using var s = new Screen(diamonds);
        s.Account.Nick.Value = nick;
        s.Open();
        s.Forms.Click(ContentForms.Find(s.Form, "Panel/btnRename"));
        s.Forms.Step(12);
        var panel = s.Form.panelRename!.GetComponent<PanelRename>()!;
        // An empty nick name means the first, free rename, which shows a plain confirm text in
        // place of the price.
        Assert.Equal(nick.Length == 0, panel.txtConfirm!.SceneObject.ActiveSelf);
        Assert.Equal(nick.Length > 0, panel.txtCostItemNum!.SceneObject.ActiveSelf);
        if (nick.Length > 0) Assert.Equal("20", panel.txtCostItemNum.Text);

        panel.txtInput!.Text = typed;
        panel.Save();
        panel.Save();   // a second press while the first save is out sends nothing more
        Assert.Equal(sent.Length == 0 ? [] : [sent], s.Account.NamesSent);
        if (tip != 0) Assert.Equal(UIExtension.GetString(tip), s.LastTip);
        // Nothing is spent before the server has answered.
        Assert.Equal(diamonds, s.Diamonds);
        // Rows refused before sending have no request to answer.
        if (server.Length > 0) s.Account.Answer(server == "yes");
        s.Forms.Step();

        Assert.Equal(diamondsAfter, s.Diamonds);
        Assert.Equal(open, panel.SceneObject.ActiveSelf);
        // The saving state must end after a refusal too, or the panel left open could not save
        // again.
        Assert.False(panel.IsSaving);
        Assert.Equal(server == "yes" ? sent : nick, s.Account.Nick.Value);
    }
}
