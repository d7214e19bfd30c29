/*
 * Checks UIManager through forms opened from table rows: pooling and expiry, the back stack, sort
 * orders, notifications, localization and sound. A test builds a FormFixture with the rows it
 * needs, opens forms by id, name, type or function row, and reads the result from the manager's
 * collections or from the calls ProbeForm recorded. Closing normally moves a form to the pool,
 * from which the next open takes it back, so several tests compare object identity. The expiry
 * tests call OnLateUpdate themselves after moving the clock.
 */
using Game.Tests.Support;
using Game.Tests.TamselScript.Data;
using Main;
using R3;
using TamselFramework;
using TamselScript.Data;

namespace Game.Tests.TamselFramework.Managers.UI;

public class UIManagerTests
{
    /// <summary>
    /// Builds a fresh row on each read, so a test that changes a row does not affect another.
    /// </summary>
    private static Sys_UIFormEntity A => FormFixture.Form(50, "FormA");
    private static Sys_UIFormEntity B => FormFixture.Form(51, "FormB");

    /// <summary>
    /// The pooled object must come back with new user data but without another load or first frame.
    /// The call list also fixes the order: "shown" comes before "open", and "close" before
    /// "hidden".
    /// </summary>
    [Fact]
    public void Reopening_a_closed_form_reuses_the_pooled_object_without_a_second_first_frame()
    {
        using var f = new FormFixture([A]);
        var first = f.UI.OpenFormById(50, "first") as ProbeForm;
        Assert.NotNull(first);
        f.Step(2);
        Assert.Equal(1, first.FirstFrames);
        first.Close();
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.Same(first, Assert.Single(f.UI.Pool.PooledForms));

        var again = f.UI.OpenFormById(50, "second") as ProbeForm;
        f.Step(2);
        Assert.Same(first, again);
        Assert.Equal(1, first.FirstFrames);
        Assert.Equal("second", first.LastUserData);
        Assert.Single(f.Loaded);
        Assert.Empty(f.UI.Pool.PooledForms);
        Assert.Equal(["shown", "open", "close", "hidden", "shown", "open"], first.Calls);
    }

    /// <summary>
    /// With AllowMultiple at 0 a second open returns null and leaves one instance; at 1 it gives a
    /// new object. Closing by id then closes just one instance, the one opened first.
    /// </summary>
    [Fact]
    public void A_single_instance_form_is_not_opened_twice_and_a_multi_instance_form_is()
    {
        using var f = new FormFixture([A, FormFixture.Form(52, "FormMulti", multi: 1)]);
        var a = f.UI.OpenFormById(50);
        Assert.Null(f.UI.OpenFormById(50));
        Assert.Single(f.UI.OpenForms, x => x.FormId == 50);

        var m1 = f.UI.OpenFormById(52);
        var m2 = f.UI.OpenFormById(52);
        Assert.NotNull(m2);
        Assert.NotSame(m1, m2);
        f.UI.CloseFormById(52);
        Assert.False(m1!.IsActive());
        Assert.True(m2.IsActive());
        Assert.Contains(a, f.UI.OpenForms);
    }

    [Fact]
    public void In_the_back_stack_the_second_form_hides_the_first_and_closing_it_shows_the_first_again_running_OnBack_once()
    {
        using var f = new FormFixture([FormFixture.Form(60, "StackA", backStack: 1), FormFixture.Form(61, "StackB", backStack: 1)]);
        var a = (ProbeForm)f.UI.OpenFormById(60)!;
        var backs = 0;
        a.OnBack = () => backs++;
        var b = (ProbeForm)f.UI.OpenFormById(61)!;
        Assert.False(a.IsActive());
        Assert.False(a.SceneObject.ActiveSelf);
        Assert.Contains(a, f.UI.OpenForms);
        // BackStack lists the top form first, so b, opened last, comes before a.
        Assert.Equal([b, a], f.UI.BackStack);

        f.UI.CloseForm(a);           // hidden under B: ignored
        Assert.Contains(a, f.UI.OpenForms);

        b.Close();
        Assert.Equal(1, backs);
        // OnBack is cleared once it has run, so a later return to this form does not repeat it.
        Assert.Null(a.OnBack);
        Assert.True(a.IsActive());
        Assert.True(a.SceneObject.ActiveSelf);
        Assert.Equal([a], f.UI.BackStack);
        Assert.Equal(2, a.Calls.Count(c => c == "shown"));
    }

    /// <summary>
    /// A form hidden in the stack is still in OpenForms, so destroying it has to take it out of
    /// both collections; otherwise closing the form above would try to show a destroyed object.
    /// </summary>
    [Fact]
    public void Destroying_a_form_hidden_in_the_back_stack_leaves_it_open_nowhere()
    {
        using var f = new FormFixture([FormFixture.Form(60, "StackA", backStack: 1), FormFixture.Form(61, "StackB", backStack: 1)]);
        var a = (ProbeForm)f.UI.OpenFormById(60)!;
        var b = (ProbeForm)f.UI.OpenFormById(61)!;
        f.UI.CloseAndDestroyForm(a);
        Assert.Contains("destroyed", a.Calls);
        Assert.Equal([b], f.UI.OpenForms);
        Assert.Equal([b], f.UI.BackStack);
        Assert.False(f.UI.IsFormOpen(60));

        // Closing the top then shows no destroyed form.
        b.Close();
        Assert.Empty(f.UI.OpenForms);
        Assert.Empty(f.UI.BackStack);
    }

    /// <summary>
    /// Group 1 starts at 100, so the first two opens give 110 and 120. The row with SkipLayerOrder
    /// takes no step and its canvas stays at 0.
    /// </summary>
    [Fact]
    public void Sort_orders_count_up_by_ten_per_open_and_down_only_when_the_top_form_closes()
    {
        using var f = new FormFixture([FormFixture.Form(50, "FormA", group: 1), FormFixture.Form(51, "FormB", group: 1),
            FormFixture.Form(53, "FormFixed", group: 1, skipLayer: 1)]);
        var a = f.UI.OpenFormById(50)!;
        var b = f.UI.OpenFormById(51)!;
        Assert.Equal(110, a.FormCanvas!.SortingOrder);
        Assert.Equal(120, b.FormCanvas!.SortingOrder);
        Assert.True(a.FormCanvas.OverrideSorting);
        var fixedForm = f.UI.OpenFormById(53)!;
        Assert.Equal(0, fixedForm.FormCanvas!.SortingOrder);
        Assert.Equal(120, f.UI.Layers.CurrentOrder(a));

        a.Close();
        // Closing a, which is not on top, leaves the group's counter at 120, since b still uses
        // it. The canvas of a, 110 when opened, reads 120 by now.
        Assert.Equal(120, f.UI.Layers.CurrentOrder(b));
        Assert.Equal(120, a.FormCanvas.SortingOrder);
        b.Close();
        Assert.Equal(110, f.UI.Layers.CurrentOrder(b));
        fixedForm.Close();
        // The counter was lowered once, by b, and stays at 110 though the group has no open form
        // left. The maximum of 600 is the untouched base of group 6.
        Assert.Equal(110, f.UI.Layers.SortOrders[1]);
        Assert.Equal(600, f.UI.Layers.MaxSortOrder());
    }

    [Fact]
    public void A_pooled_form_expires_at_the_first_check_after_its_expiry_unless_its_row_keeps_it()
    {
        using var f = new FormFixture([A, FormFixture.Form(54, "FormKept", keep: 1)], expire: 60, clearInterval: 10);
        var a = (ProbeForm)f.UI.OpenFormById(50)!;
        var kept = f.UI.OpenFormById(54)!;
        f.Wait(5);
        a.Close();
        kept.Close();
        var closedAt = a.CloseTime;
        // Eleven rounds of 5 seconds make 55, still inside the 60 second expiry, so the checks
        // made on the way must leave the form pooled.
        for (var t = 0; t < 55; t += 5)
        {
            f.Wait(5);
            f.UI.OnLateUpdate();
        }
        Assert.True(Engine.Timing.Time.TimeSinceStart <= closedAt + 60);
        Assert.Contains(a, f.UI.Pool.PooledForms);
        // Brings the time since closing to 66 seconds, past the expiry of 60, and the 11 seconds
        // also exceed the clear interval of 10, so this update does run a check.
        f.Wait(11);
        f.UI.OnLateUpdate();
        Assert.DoesNotContain(a, f.UI.Pool.PooledForms);
        Assert.Contains("destroyed", a.Calls);
        Assert.Same(kept, Assert.Single(f.UI.Pool.PooledForms));
        // The expired object was destroyed, so the same id now yields a new one.
        Assert.NotSame(a, f.UI.OpenFormById(50));
    }

    // Each kind of form a session opens is closed into the pool some time in play (a guide's form, a reward's).
    [Fact]
    public void The_pool_takes_a_sessions_forms_as_they_close_making_nothing()
    {
        var rows = Enumerable.Range(0, 12).Select(i => FormFixture.Form(60 + i, "Form" + i)).ToArray();
        using var f = new FormFixture(rows);
        var forms = rows.Select(r => f.UI.OpenFormById(r.Id)!).ToArray();
        // Opening the forms and building the arrays happen outside the measured lambda, so the
        // zero covers Put alone: storing twelve forms must allocate nothing on this thread.
        Assert.Equal(0, ThreadBytes.Of(() =>
        {
            foreach (var form in forms) f.UI.Pool.Put(form);
        }));
        Assert.Equal(forms, f.UI.Pool.PooledForms);
    }

    [Fact]
    public void The_expiry_check_releases_every_expired_form_between_kept_ones_and_keeps_their_order()
    {
        // The expiring forms sit at places 0, 2 and 3. Two neighbours in a row matter, because a
        // loop that removes an entry and then steps on would pass over the second.
        using var f = new FormFixture(
            [A, FormFixture.Form(54, "FormKept", keep: 1), B, FormFixture.Form(52, "FormC"), FormFixture.Form(55, "FormKept2", keep: 1)],
            expire: 10, clearInterval: 5);
        var forms = new[] { 50, 54, 51, 52, 55 }.Select(id => f.UI.OpenFormById(id)!).ToArray();
        foreach (var form in forms) form.Close();
        f.Wait(11);
        f.UI.OnLateUpdate();
        Assert.Equal([forms[1], forms[4]], f.UI.Pool.PooledForms);
        foreach (var gone in new[] { forms[0], forms[2], forms[3] }) Assert.Contains("destroyed", ((ProbeForm)gone).Calls);
    }

    [Fact]
    public void Only_base_forms_open_notifies_on_change_and_the_current_form_id_on_every_open()
    {
        using var f = new FormFixture([FormFixture.Form(2, "FormTopBar", group: 2), A]);
        var onlyBase = new List<bool>();
        var current = new List<int>();
        // Subscribing delivers the present value at once, which accounts for the leading false and
        // 0 in the expected lists.
        using var s1 = f.UI.OnlyBaseFormsOpen.Subscribe(onlyBase.Add);
        using var s2 = f.UI.CurrentFormId.Subscribe(current.Add);

        var bar = f.UI.OpenFormById(2)!;
        var a = f.UI.OpenFormById(50)!;
        a.Close();
        f.UI.OpenFormById(50);
        f.UI.CloseFormById(50);
        bar.Close();
        f.UI.OpenFormById(2);

        // After the initial false come the bar opening (true), A opening (false), closing (true),
        // opening (false) and closing (true). Closing the bar and opening it again add no value.
        Assert.Equal([false, true, false, true, false, true], onlyBase);
        // Closing a form adds nothing here, while opening 50 twice gives two entries, so the id is
        // sent even when it equals the last one.
        Assert.Equal([0, 2, 50, 50, 2], current);
    }

    /// <summary>
    /// Covers the limit between 0, which reaches the form as null, and 1, which arrives as a boxed
    /// int. Both the direct call and the open command, which goes through function row 1001, must
    /// treat it alike.
    /// </summary>
    [Theory]
    [InlineData(0, null)]
    [InlineData(1, 1)]
    [InlineData(7, 7)]
    public void A_parameter_is_passed_as_user_data_only_when_it_is_one_or_more(int param, int? expected)
    {
        using var f = new FormFixture([A], funcs: [new Sys_FuncEntity { Id = 1001, FormId = 50, FormParam = param }]);
        var viaParam = (ProbeForm)f.UI.OpenFormWithParam(50, param)!;
        Assert.Equal(expected, (int?)viaParam.LastUserData);
        viaParam.Close();
        var viaFunc = (ProbeForm)f.UI.RunOpenCommand(UIOpenCommand.OpenBag)!;
        Assert.Equal(expected, (int?)viaFunc.LastUserData);
    }

    /// <summary>
    /// Each way of opening must lead to the same row. As the form is closed between them, the same
    /// pooled object comes back each time, which makes Assert.Same possible.
    /// </summary>
    [Fact]
    public void Forms_open_by_class_name_name_id_and_function_row_and_unknown_ones_open_nothing()
    {
        using var log = new TableFixture.LogCapture();
        using var f = new FormFixture([FormFixture.Form(70, "ProbeForm"), FormFixture.Form(71, "FormLost", group: 9)],
            funcs: [new Sys_FuncEntity { Id = 1901, FormId = 70 }, new Sys_FuncEntity { Id = 1902, FormId = 0 }]);
        var byClass = f.UI.OpenFormOfType<ProbeForm>();
        Assert.Equal(70, byClass!.FormId);
        byClass.Close();
        Assert.Same(byClass, f.UI.OpenFormByName("ProbeForm"));
        f.UI.CloseFormByName("ProbeForm");
        Assert.Same(byClass, f.UI.OpenFunc(1901));
        f.UI.CloseFormOfType<ProbeForm>();
        Assert.False(f.UI.IsFormOpen(70));

        // Four ways to find nothing: a function row with form id 0, a name without a row, an id
        // without a row, and a row whose group is missing. Each returns null instead of throwing.
        Assert.Null(f.UI.OpenFunc(1902));
        Assert.Null(f.UI.OpenFormByName("FormNobody"));
        Assert.Null(f.UI.OpenFormById(999));
        Assert.Null(f.UI.OpenFormById(71));     // its group was never set up
        Assert.Contains(log.Lines, l => l.Contains("没有找到资源, Name==FormNobody"));
        Assert.Empty(f.UI.OpenForms);
    }

    /// <summary>
    /// GetForm searches the pool as well as the open forms, so a closed form is still found until
    /// it is destroyed.
    /// </summary>
    [Fact]
    public void Get_form_finds_open_and_pooled_forms_and_close_and_destroy_skips_the_pool()
    {
        using var f = new FormFixture([A, B]);
        var a = f.UI.OpenFormById(50)!;
        Assert.Same(a, f.UI.GetForm<ProbeForm>("FormA"));
        a.Close();
        Assert.Same(a, f.UI.GetForm<ProbeForm>("FormA"));
        a.Close();                    // already closed: the manager changes nothing
        Assert.Single(f.UI.Pool.PooledForms);

        var b = (ProbeForm)f.UI.OpenFormById(51)!;
        f.UI.CloseAndDestroyForm(b);
        Assert.Contains("destroyed", b.Calls);
        Assert.Null(f.UI.GetForm<ProbeForm>("FormB"));
    }

    [Fact]
    public void Auto_close_forms_close_in_opening_order_when_a_teleport_starts()
    {
        using var f = new FormFixture([FormFixture.Form(80, "Auto1", autoClose: true), FormFixture.Form(81, "Stay"),
            FormFixture.Form(82, "Auto2", autoClose: true)]);
        var closed = new List<int>();
        var forms = new[] { 80, 81, 82 }.Select(id => f.UI.OpenFormById(id)!).ToList();
        // Active also reports its present value, true, on subscribing; the test on the flag keeps
        // that out, so the list holds closings only.
        foreach (var form in forms) form.Active.Subscribe(on => { if (!on) closed.Add(form.FormId); });
        f.UI.CloseAutoCloseForms();
        Assert.Equal([80, 82], closed);
        Assert.Equal([81], f.UI.OpenForms.Select(x => x.FormId));
    }

    [Fact]
    public void Notifying_forms_tell_who_is_on_top_again_when_the_form_above_closes()
    {
        using var f = new FormFixture([FormFixture.Form(90, "NotifyA", topState: "1,2"), FormFixture.Form(91, "NotifyB", topState: "1")]);
        var opened = new List<int>();
        // The event's payload is the table row of the form now on top, from which the id is read.
        f.UI.CommonEvent.AddListener(CommonEventDefine.UIOpenedNotify, p => opened.Add(((Sys_UIFormEntity)p!).Id));
        var a = f.UI.OpenFormById(90)!;
        var b = f.UI.OpenFormById(91)!;
        b.Close();
        // Opening gives 90 and 91. When 91 closes, form 90 hears it and announces itself again,
        // giving the third entry.
        Assert.Equal([90, 91, 90], opened);
        a.Close();                    // it hears its own close and stays quiet
        Assert.Equal([90, 91, 90], opened);
        // Closing must also remove the forms' listeners, or pooled forms would go on answering the
        // closings of others.
        Assert.Equal(0, f.UI.CommonEvent.ListenerCount(CommonEventDefine.UIClosedNotify));
    }

    [Fact]
    public void A_form_that_names_forms_to_hide_fades_them_out_while_it_is_open()
    {
        // The list has a space after the comma and a name that matches no form; neither may stop
        // FormA from being hidden.
        using var f = new FormFixture([A, FormFixture.Form(92, "Cover", hide: "FormA, FormNobody")]);
        var a = f.UI.OpenFormById(50)!;
        var cover = f.UI.OpenFormById(92)!;
        Assert.Equal(0f, a.FormCanvasGroup!.Alpha);
        Assert.False(a.FormRaycaster!.Enabled);
        cover.Close();
        Assert.Equal(1f, a.FormCanvasGroup.Alpha);
        Assert.True(a.FormRaycaster.Enabled);
    }

    /// <summary>
    /// Pooled forms must follow the language too, since reopening one does not run its first frame
    /// again.
    /// </summary>
    [Fact]
    public void Switching_language_relocalizes_open_and_pooled_forms()
    {
        using var f = new FormFixture([A, B]);
        var a = (ProbeForm)f.UI.OpenFormById(50)!;
        var b = (ProbeForm)f.UI.OpenFormById(51)!;
        f.Step(2);
        Assert.Equal("Title", a.Title.Text);
        Assert.Equal(2, a.Localized);     // the first frame, then the language subscription at once
        b.Close();

        GameEntry.SetLanguage(Language.Chinese);
        Assert.Equal("标题", a.Title.Text);
        Assert.Equal("标题", b.Title.Text);
        GameEntry.SetLanguage(Language.ChineseTraditional);
        Assert.Equal("标题 (繁)", b.Title.Text);
        // Two calls from the start plus one for each of the two switches make four.
        Assert.Equal(4, a.Localized);
    }

    [Fact]
    public void Forms_play_their_sounds_and_music_and_a_close_of_a_closed_form_still_plays_its_sound()
    {
        var row = FormFixture.Form(50, "FormA");
        row.BgmId = 4;
        using var f = new FormFixture([row]);
        var heard = new List<string>();
        UIServices.PlayUIAudio = id => heard.Add("sound " + (int)id);
        UIServices.PlayOverrideBGM = id => heard.Add("music " + id);
        UIServices.EndOverrideBGM = () => heard.Add("music off");
        try
        {
            // OpenSound is still unset at this first open, so only the music is heard.
            var a = f.UI.OpenFormById(50)!;
            a.OpenSound = UIAudioId.UIDialogShow;
            a.CloseSound = UIAudioId.UIBtnOpenOrClose;
            a.Close();
            // The second close finds the form already closed: it plays the close sound again but
            // does not end the music a second time, hence two entries of "sound 113" after one
            // "music off".
            a.Close();
            f.UI.OpenFormById(50);
            Assert.Equal(["music 4", "music off", "sound 113", "sound 113", "sound 165", "music 4"], heard);
        }
        finally
        {
            // The handlers are static, so they are cleared even when an assertion fails; otherwise
            // later tests would keep writing to this list.
            UIServices.PlayUIAudio = null;
            UIServices.PlayOverrideBGM = null;
            UIServices.EndOverrideBGM = null;
        }
    }
}
