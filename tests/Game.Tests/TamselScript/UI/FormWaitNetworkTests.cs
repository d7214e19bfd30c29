/*
 * Tests that the network wait overlay turns director mode on while it shows and off when it hides.
 * Each test opens and closes the overlay, directly or through WaitNetworkScreen, steps the forms
 * frame by frame and reads _director. DirectorMode.Current is static, so the constructor swaps in
 * a private instance before a form opens and Dispose puts the earlier one back.
 */
using Main;
using TamselScript.Data;
using TamselScript.FakeServerLogic;
using TamselScript.ServerModule;
using TamselScript.UI;
using TamselScript.WorldModule;

namespace Game.Tests.TamselScript.UI;

public sealed class FormWaitNetworkTests : IDisposable
{
    private readonly ContentForms _c = new();
    private readonly DirectorMode _director = new() { EventBus = new CommonEvent() };
    /// <summary>
    /// Field initializers run before the constructor body, so this still catches the instance that
    /// was current before the swap.
    /// </summary>
    private readonly DirectorMode _gameDirector = DirectorMode.Current;
    private readonly List<bool> _events = new();

    public FormWaitNetworkTests()
    {
        DirectorMode.Current = _director;
        _director.EventBus!.AddListener(CommonEventDefine.PlayDirectorMode, p => _events.Add((bool)p!));
    }

    public void Dispose()
    {
        DirectorMode.Current = _gameDirector;
        _c.Dispose();
    }

    [Fact]
    public void The_world_is_in_director_mode_from_the_frame_after_the_overlay_shows_until_it_hides()
    {
        var form = _c.UI.OpenFormOfType<FormWaitNetwork>()!;
        Assert.False(_director.IsOn);
        _c.Step();
        Assert.True(_director.IsOn);
        Assert.False(_director.TouchInputEnabled.Value);

        _c.UI.CloseForm(form);
        // Turning off needs no step, unlike turning on: closing the form does it at once.
        Assert.False(_director.IsOn);
        Assert.True(_director.TouchInputEnabled.Value);
        Assert.Equal(new[] { true, false }, _events);
    }

    [Fact]
    public void Showing_and_hiding_in_one_frame_never_turns_director_mode_on_but_still_tells_it_is_off()
    {
        var form = _c.UI.OpenFormOfType<FormWaitNetwork>()!;
        _c.UI.CloseForm(form);
        _c.Step(3);

        Assert.False(_director.IsOn);
        // The close sends false although no true went before it, so listeners must accept an
        // unpaired off.
        Assert.Equal(new[] { false }, _events);
    }

    [Fact]
    public void Waits_of_the_client_side_server_logic_open_the_overlay_once_and_close_it_at_the_end()
    {
        var hub = new NetDataManager(HttpNetworkSystem.Instance, () => "http://127.0.0.1:1");
        var screen = new WaitNetworkScreen();
        hub.UI.waitingHook = screen.SetWaiting;
        var logic = new FakeServer(hub);

        for (var round = 0; round < 2; round++)
        {
            // The argument reads inverted: false starts a wait and true ends it. The second round
            // shows that a finished wait leaves nothing behind that blocks the next.
            logic.SetWaitNetwork(false);
            logic.SetWaitNetwork(false);
            _c.Step();
            var overlay = Assert.Single(_c.UI.OpenForms, f => f is FormWaitNetwork);
            Assert.True(overlay.IsActive());
            Assert.True(_director.IsOn);

            logic.SetWaitNetwork(true);
            logic.SetWaitNetwork(true);
            _c.Step();
            Assert.DoesNotContain(_c.UI.OpenForms, f => f is FormWaitNetwork);
            Assert.False(overlay.IsActive());
            Assert.False(_director.IsOn);
            Assert.Null(screen.Held);
        }
    }

    [Fact]
    public void A_wait_whose_overlay_was_closed_by_someone_else_opens_it_again()
    {
        var screen = new WaitNetworkScreen();
        screen.SetWaiting(true);
        // Closed behind the screen's back: the next SetWaiting(true) must notice this instead of
        // taking the overlay as still open.
        _c.UI.CloseForm(screen.Held);
        screen.SetWaiting(true);
        _c.Step();

        Assert.Contains(_c.UI.OpenForms, f => f is FormWaitNetwork && f.IsActive());
        Assert.True(_director.IsOn);
    }
}
