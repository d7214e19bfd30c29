/*
 * Pins down how text messages are handed out by key: handlers run in the order they were added,
 * duplicates count separately, and one handler's bad JSON does not stop the rest. Nearly every
 * handler writes to the shared _calls list, so a single comparison checks which handlers ran, in
 * what order and with what text.
 */
using System.Text.Json.Nodes;
using Game.Tests.Support;
using TamselFramework;

namespace Game.Tests.TamselFramework.Managers.Event;

public sealed class WebSocketEventTests
{
    private readonly WebSocketEvent _events = new();
    private readonly List<string> _calls = new();

    /// <summary>
    /// A null message is written as "null", which lets a test tell a dispatch without a parameter
    /// from one with empty text.
    /// </summary>
    private WebSocketEvent.OnActionHandler Handler(string name) => json => _calls.Add(name + ":" + (json ?? "null"));

    [Fact]
    public void Each_key_calls_its_own_handlers_in_the_order_added_with_the_message_text()
    {
        _events.AddListener("chat", Handler("a"));
        _events.AddListener("chat", Handler("b"));
        _events.AddListener("mail", Handler("m"));

        _events.Dispatch("chat", "{\"t\":1}");
        _events.DispatchNoParam("mail");
        // A key without listeners is passed over silently and adds no entry.
        _events.Dispatch("nobody", "{}");

        Assert.Equal(new[] { "a:{\"t\":1}", "b:{\"t\":1}", "m:null" }, _calls);
    }

    [Fact]
    public void A_handler_added_twice_runs_twice_and_one_removal_takes_away_one_of_them()
    {
        var h = Handler("h");
        _events.AddListener("k", h);
        _events.AddListener("k", h);
        _events.Dispatch("k", "1");
        Assert.Equal(2, _calls.Count);

        _events.RemoveListener("k", h);
        _events.Dispatch("k", "2");
        Assert.Equal(new[] { "h:1", "h:1", "h:2" }, _calls);
        Assert.True(_events.HasKey("k"));

        // The key goes away with its last handler. The two removals after that, one of a handler
        // already gone and one under an unknown key, must pass without throwing.
        _events.RemoveListener("k", h);
        Assert.False(_events.HasKey("k"));
        _events.RemoveListener("k", h);
        _events.RemoveListener("never", h);
    }

    [Fact]
    public void Removing_a_key_drops_all_its_handlers_and_a_handler_may_remove_itself_during_a_dispatch()
    {
        WebSocketEvent.OnActionHandler? once = null;
        // The lambda removes itself through the captured variable, which is assigned before any
        // dispatch. Removal in the middle of a dispatch must not skip the next handler, so
        // "after:x" still follows "once".
        once = json => { _calls.Add("once"); _events.RemoveListener("k", once); };
        _events.AddListener("k", once);
        _events.AddListener("k", Handler("after"));
        _events.Dispatch("k", "x");
        _events.Dispatch("k", "y");
        Assert.Equal(new[] { "once", "after:x", "after:y" }, _calls);

        _events.RemoveKey("k");
        _events.Dispatch("k", "z");
        Assert.False(_events.HasKey("k"));
        Assert.Equal(3, _calls.Count);
    }

    [Fact]
    public void A_message_that_is_not_valid_json_is_logged_with_its_key_and_the_other_handlers_still_run()
    {
        using var log = new LogCapture();
        _events.AddListener("rank", json => _calls.Add("parsed:" + JsonNode.Parse(json!)!["rank"]));
        _events.AddListener("rank", Handler("raw"));

        // The closing brace is missing, so JsonNode.Parse throws inside the first handler; "raw"
        // must still get the same text.
        _events.Dispatch("rank", "{\"rank\": 3");
        _events.Dispatch("rank", "{\"rank\": 4}");

        Assert.Equal(new[] { "raw:{\"rank\": 3", "parsed:4", "raw:{\"rank\": 4}" }, _calls);
        var error = Assert.Single(log.Errors);
        Assert.Contains("\"rank\"", error);
        Assert.Contains("not valid JSON", error);
        // The log names the key but must not repeat the message body.
        Assert.DoesNotContain("{\"rank\": 3", error);
    }

    [Fact]
    public void A_handler_fault_other_than_bad_json_is_not_hidden()
    {
        // Unlike a JSON error, this exception has to reach the caller of Dispatch.
        _events.AddListener("k", _ => throw new InvalidOperationException("bug"));
        Assert.Throws<InvalidOperationException>(() => _events.Dispatch("k", "{}"));
    }
}
