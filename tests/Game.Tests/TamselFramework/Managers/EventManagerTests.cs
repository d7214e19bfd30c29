/*
 * Checks the event hub where its channels meet: enum and text keys reaching the same listeners,
 * the broadcast queue fed by Broadcast_Begin, and the socket channel keyed by number. Each test
 * builds its own instance, so no listeners carry over between them.
 */
using TamselFramework;

namespace Game.Tests.TamselFramework.Managers;

public class EventManagerTests
{
    [Fact]
    public void Framework_events_share_the_key_space_of_their_member_names()
    {
        var events = new EventManager();
        var seen = new List<string>();
        events.CommonEvent.AddListener("Broadcast_Begin", _ => seen.Add("text key"));
        events.AddListener(GameEventId.Broadcast_Begin, _ => seen.Add("enum key"));

        // Either way of dispatching reaches both listeners, in the order they were added, which
        // makes four entries from two dispatches.
        events.DispatchNoParam(GameEventId.Broadcast_Begin);
        events.CommonEvent.DispatchNoParam("Broadcast_Begin");

        Assert.Equal(new[] { "text key", "enum key", "text key", "enum key" }, seen);
    }

    [Fact]
    public void Broadcast_pairs_queue_only_after_start_and_a_second_start_adds_nothing()
    {
        var events = new EventManager();
        events.Dispatch(GameEventId.Broadcast_Begin, (1, 2));
        Assert.Equal(0, events.Broadcast.BroadcastCount);

        events.Broadcast.StartBroadcast();
        // Had the second start subscribed again, the pair (5, 7) would be queued twice and the
        // count below would be 2.
        events.Broadcast.StartBroadcast();
        events.Dispatch(GameEventId.Broadcast_Begin, (5, 7));
        events.Dispatch(GameEventId.Broadcast_Begin, "not a pair");

        Assert.Equal(1, events.Broadcast.BroadcastCount);
        Assert.Equal((5, 7), events.Broadcast.DequeueBroadcast());
        // Dequeuing from an empty queue gives (0, 0) and does not throw.
        Assert.Equal((0, 0), events.Broadcast.DequeueBroadcast());
        events.Broadcast.Dispose();
        events.Dispatch(GameEventId.Broadcast_Begin, (5, 7));
        Assert.False(events.Broadcast.HasBroadcast);
    }

    [Fact]
    public void Removing_the_last_socket_handler_drops_the_id()
    {
        var socket = new SocketEvent();
        var got = new List<int>();
        // A dispatch without bytes would be recorded as -1, so its absence from the result shows
        // that no handler was left.
        SocketEvent.OnActionHandler h = b => got.Add(b?.Length ?? -1);
        socket.AddEventListener(3, h);
        socket.AddEventListener(3, h);
        socket.Dispatch(3, new byte[2]);
        socket.RemoveEventListener(3, h);
        socket.RemoveEventListener(3, h);
        socket.Dispatch(3);
        Assert.Equal(new[] { 2, 2 }, got);
        Assert.False(socket.HasListeners(3));
    }
}
