/*
 * Tests the state machine through states that write each callback to their owner's log, so the
 * order of leave, enter, event and destroy can be compared as one list. Make builds a machine from
 * a fresh manager, and a state's id is its position in the list passed in. The cases cover plain,
 * nested, refused and forced changes, the stored data, and shutdown through the manager.
 */
using TamselFramework;

namespace Game.Tests.TamselFramework.Managers;

public class FsmTests
{
    private sealed class Owner { public readonly List<string> Log = new(); }

    /// <summary>
    /// A scripted state: nextOnEnter makes it ask for another change while it is being entered, and
    /// allow is its answer when it is the target of a change. It logs its enter before asking, so
    /// the entries of the nested change come after it.
    /// </summary>
    private sealed class Step(string name, sbyte? nextOnEnter = null, bool allow = true) : FsmState<Owner>
    {
        public override void OnEnter() { base.OnEnter(); Owner.Log.Add(name + ".enter"); if (nextOnEnter is sbyte n) Machine.ChangeState(n); }
        public override void OnLeave() => Owner.Log.Add(name + ".leave");
        public override void OnHandleEvent() => Owner.Log.Add(name + ".event");
        public override void OnDestroy() => Owner.Log.Add(name + ".destroy");
        public override bool CanChangeState() => allow;
    }

    private static (Fsm<Owner> Fsm, Owner Owner) Make(params FsmState<Owner>?[] states)
    {
        var owner = new Owner();
        return (new FsmManager().Create(owner, states), owner);
    }

    [Fact]
    public void One_change_leaves_enters_then_handles_the_event()
    {
        var (fsm, owner) = Make(new Step("A"), new Step("B"));
        // No state has id 5, so the change gives null and the machine can still be started at 0.
        Assert.Null(fsm.ChangeState(5));
        fsm.ChangeState(0);
        owner.Log.Clear();

        var current = fsm.ChangeState(1);
        Assert.Equal(new[] { "A.leave", "B.enter", "B.event" }, owner.Log);
        Assert.Same(fsm.GetState(1), current);

        owner.Log.Clear();
        // Changing to the state already current does nothing: no leave, no enter and no event.
        fsm.ChangeState(1);
        Assert.Empty(owner.Log);
    }

    [Fact]
    public void A_change_inside_enter_runs_to_its_end_and_the_new_state_handles_the_event_twice()
    {
        var (fsm, owner) = Make(new Step("A"), new Step("B", nextOnEnter: 2), new Step("C"));
        fsm.ChangeState(0);
        owner.Log.Clear();

        // The outer change enters B, which at once changes to C; that inner change leaves B,
        // enters C and sends C the event. Control then returns to the outer change, which sends
        // its own event to whatever is current, again C. Code in OnHandleEvent must therefore bear
        // being called twice.
        var current = fsm.ChangeState(1);

        Assert.Equal(new[] { "A.leave", "B.enter", "B.leave", "C.enter", "C.event", "C.event" }, owner.Log);
        Assert.Same(fsm.GetState(2), current);
        Assert.Equal(2, fsm.CurrStateId);
    }

    [Fact]
    public void A_refusing_target_is_entered_only_by_force()
    {
        var (fsm, owner) = Make(new Step("A"), new Step("B", allow: false));
        fsm.ChangeState(0);
        // The target is asked before the current state is left, so a refusal keeps A in place; the
        // log below holds a single A.leave, from the forced change.
        fsm.ChangeState(1);
        Assert.Equal(0, fsm.CurrStateId);
        fsm.ForceChangeState(1);
        Assert.Equal(1, fsm.CurrStateId);
        Assert.Equal(new[] { "A.enter", "A.event", "A.leave", "B.enter", "B.event" }, owner.Log);
    }

    [Fact]
    public void Data_keeps_its_box_and_events_store_their_value()
    {
        var (fsm, _) = Make(new Step("A"));
        Assert.Equal(0, fsm.GetData<int>("missing"));
        Assert.Null(fsm.GetData<string>("missing"));
        fsm.SendEvent("hp", 3); // no current state: still stored
        Assert.Equal(3, fsm.GetData<int>("hp"));
        // The value was stored by an event and is now overwritten by SetData, so both write to the
        // same entry.
        fsm.SetData("hp", 4);
        Assert.Equal(4, fsm.GetData<int>("hp"));
    }

    [Fact]
    public void The_manager_numbers_machines_and_shuts_them_down()
    {
        var manager = new FsmManager();
        var owner = new Owner();
        var first = manager.Create(owner, new FsmState<Owner>?[] { new Step("A") });
        var second = manager.Create(owner, new FsmState<Owner>?[] { new Step("B") });
        Assert.Equal((0, 1), (first.Id, second.Id));

        // An unknown id is ignored. The first machine never entered a state, so destroying it logs
        // a destroy without a leave.
        manager.Destroy(99);
        manager.Destroy(first.Id);
        Assert.Equal(new[] { "A.destroy" }, owner.Log);
        second.ChangeState(0);
        // The second machine is in state B, so shutdown leaves the state before destroying it, and
        // the registry ends up empty.
        manager.Dispose();
        Assert.Equal(new[] { "A.destroy", "B.enter", "B.event", "B.leave", "B.destroy" }, owner.Log);
        Assert.Empty(manager.Registry);
    }
}
