using System.Numerics;
using Main;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI;

public class FormLeadRoleBarTests
{
    [Fact]
    public void The_payment_bar_shows_while_it_fills_and_a_tip_bubble_lasts_three_seconds_after_the_latest_tip()
    {
        using var forms = new ContentForms();
        var bus = new CommonEvent();
        FormLeadRoleBar.EventBus = bus;
        try
        {
            var form = Assert.IsType<FormLeadRoleBar>(forms.UI.OpenFormByName("FormLeadRoleBar"));
            forms.Step(2);
            var now = 10f;
            form.Now = () => now;
            form.LeaderTop = () => Vector3.Zero;
            var bar = form.barForPayment!.SceneObject;
            Assert.False(bar.ActiveSelf);

            bus.Dispatch(CommonEventDefine.PaymentSliderChange, 0.5f);
            Assert.True(form.PaymentShown);
            Assert.True(bar.ActiveSelf);
            Assert.Equal(0.5f, form.PaymentFill);
            bus.Dispatch(CommonEventDefine.PaymentSliderChange, -1f);
            Assert.False(bar.ActiveSelf);
            Assert.Equal(0f, form.PaymentFill);

            var bubble = form.getToolsTransform!.SceneObject;
            bus.Dispatch(CommonEventDefine.UITipsShowToolsNeed, 1000);
            Assert.Equal(2, form.TipKind);
            Assert.True(bubble.ActiveSelf);
            now = 12f;
            bus.Dispatch(CommonEventDefine.UITipsShowToolsNeed, 1000);
            now = 14.5f;
            forms.Step();
            Assert.True(bubble.ActiveSelf);
            now = 15.1f;
            forms.Step();
            Assert.False(bubble.ActiveSelf);
            Assert.Equal(-1f, form.TipEndTime);
            // Other arguments are ignored.
            bus.Dispatch(CommonEventDefine.UITipsShowToolsNeed, "wood");
            Assert.Equal(-1f, form.TipEndTime);
        }
        finally { FormLeadRoleBar.EventBus = null; }
    }

    /// <summary>The bar open on the game's forms, its tips coming on a bus of the test's own, its leader at the origin.</summary>
    private static void WithBar(Action<ContentForms, CommonEvent, FormLeadRoleBar> test)
    {
        using var forms = new ContentForms();
        var bus = new CommonEvent();
        FormLeadRoleBar.EventBus = bus;
        try
        {
            var form = Assert.IsType<FormLeadRoleBar>(forms.UI.OpenFormByName("FormLeadRoleBar"));
            forms.Step(2);
            form.LeaderTop = () => Vector3.Zero;
            test(forms, bus, form);
        }
        finally { FormLeadRoleBar.EventBus = null; }
    }

    private static string Told(ContentForms forms) => forms.UI.GetForm<FormTips>(nameof(FormTips))?.LastText ?? "";

    private static void NeedTool(CommonEvent bus) => bus.Dispatch(CommonEventDefine.UITipsShowToolsNeed, new global::TamselScript.Data.Sys_ItemIdEntity());

    [Fact]
    public void The_tool_line_under_the_bar_is_not_told_over_a_form() => WithBar((forms, bus, form) =>
    {
        var line = UIExtension.GetString(FormLeadRoleBar.ToolNeededText);
        form.Steering = static () => true;

        Assert.NotNull(forms.UI.OpenFormByName(nameof(FormSetting)));
        forms.Step(2);
        NeedTool(bus);
        Assert.NotEqual(line, Told(forms));
        Assert.Equal(1, form.TipKind);

        forms.UI.CloseFormByName(nameof(FormSetting));
        forms.Step(2);
        NeedTool(bus);
        Assert.Equal(line, Told(forms));
    });

    [Fact]
    public void The_tool_line_is_told_once_per_walk_up_and_neither_on_arrival_nor_over_the_open_extra_entries() => WithBar((forms, bus, form) =>
    {
        var line = UIExtension.GetString(FormLeadRoleBar.ToolNeededText);
        var steering = false;
        form.Steering = () => steering;
        void Walk()
        {
            steering = true;
            forms.Step();
            steering = false;
            forms.Step();
        }
        // Something else told last, so each check sees whether the line came again.
        void Forget() => UIExtension.ShowFormattedTips(FormSetting.CopiedTip, "");

        // Put down beside a tree on arrival: the bubble shakes, no line.
        Forget();
        NeedTool(bus);
        Assert.Equal(1, form.TipKind);
        Assert.True(form.needToolsTransform!.SceneObject.ActiveSelf);
        Assert.NotEqual(line, Told(forms));

        // Walked up to it: told once; standing there, the tip comes again and the line does not.
        Walk();
        NeedTool(bus);
        Assert.Equal(line, Told(forms));
        Forget();
        forms.Step(5);
        NeedTool(bus);
        Assert.NotEqual(line, Told(forms));

        // With the extra entries open the line would cover them: it waits until they are closed.
        var bar = forms.UI.OpenFormOfType<FormTopBar>()!;
        forms.Step(2);
        bar.ToggleGather();
        forms.Step(2);
        Walk();
        NeedTool(bus);
        Assert.NotEqual(line, Told(forms));
        bar.ToggleGather();
        forms.Step(2);
        NeedTool(bus);
        Assert.Equal(line, Told(forms));
    });

    [Fact]
    public void A_tool_tip_bubble_shows_the_tool_s_own_icon_and_nothing_where_no_icon_loads() => WithBar((forms, bus, form) =>
    {
        var axe = forms.Tables.Sys_ItemId!.Get(201)!;
        Assert.Null(forms.Tables.Sys_Icon!.Get(201, log: false));

        // A rented axe announces its item id: the bubble asks for the axe's icon, and its plain white image
        // stays hidden until that sprite has come (these forms load no atlas).
        Assert.Equal(axe.IconId, FormLeadRoleBar.ToolIconId(axe.Id));
        Assert.NotNull(forms.Tables.Sys_Icon.Get(FormLeadRoleBar.ToolIconId(axe.Id), log: false));
        bus.Dispatch(CommonEventDefine.UITipsShowToolsNeed, axe.Id);
        forms.Step(3);
        Assert.True(form.getToolsTransform!.SceneObject.ActiveSelf);
        Assert.False(form.ToolIcon!.Enabled);

        // An id that names no icon leaves the bubble without its plain white image.
        bus.Dispatch(CommonEventDefine.UITipsShowToolsNeed, 987654);
        forms.Step(3);
        Assert.False(form.ToolIcon.Enabled);
        bus.Dispatch(CommonEventDefine.UITipsShowToolsNeed, new global::TamselScript.Data.Sys_ItemIdEntity());
        forms.Step(3);
        Assert.False(form.NeedToolIcon!.Enabled);
    });
}
