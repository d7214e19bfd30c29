/*
 * Sends finished guide and movie ids to a running test server and reads both lists back from the
 * login answer. Task and Movie send one id each for the account logged in last, and Saved logs an
 * account in and returns the stored record as JSON text. The tests compare that whole text, so the
 * order of ids and of the two members counts as well.
 */
using System.Text.Json.Nodes;
using Server.Modules.Guide;

namespace Server.Tests.Modules;

/// <summary>The finished guides and scene movies: kept once each, in the order first sent, per account and across restarts.</summary>
public sealed class GuideModuleTest : IAsyncLifetime
{
    private readonly TestClock _clock = new(new DateTimeOffset(2024, 5, 1, 12, 0, 0, TimeSpan.Zero));
    private WorldServer _world = null!;
    private string _account = null!;

    public async Task InitializeAsync()
    {
        _world = await WorldServer.StartAsync(_clock);
        _account = "device-" + Guid.NewGuid();
        await _world.LoginDataAsync(_account);
    }

    public async Task DisposeAsync() => await _world.DisposeAsync();

    /// <summary>
    /// Takes a JsonNode so that a test can send the id as a number or as text.
    /// </summary>
    private Task Task(JsonNode? id) => _world.OkAsync(GuideModule.TaskCommand, new JsonObject { [GuideModule.TaskField] = id });

    private Task Movie(JsonNode? id) => _world.OkAsync(GuideModule.MovieCommand, new JsonObject { [GuideModule.MovieField] = id });

    /// <summary>
    /// Reading means logging in, so this also switches the client: the calls that follow are made
    /// for the account named here.
    /// </summary>
    private async Task<string> Saved(string account) => (await _world.LoginDataAsync(account))[GuideModule.LoginMember]!.ToJsonString();

    [Fact]
    public async Task Each_id_is_kept_once_in_the_order_first_sent_and_comes_back_after_a_restart()
    {
        Assert.Equal("""{"FinishSceneMovie":[],"FinishedTaskGuide":[]}""", await Saved(_account));
        await Task(30);
        await Task(4);
        await Movie(7);
        // A repeatable movie and a guide sent again (a lost answer) do not grow the lists; an id as text is the same id.
        await Movie(7);
        await Task("30");
        await Movie(2);
        // Zero is an ordinary id and is stored like the others.
        await Task(0);
        Assert.Equal("""{"FinishSceneMovie":[7,2],"FinishedTaskGuide":[30,4,0]}""", await Saved(_account));

        await _world.RestartAsync();
        await _world.LoginDataAsync(_account);
        // An id sent after the restart goes behind the reloaded ones, which shows that the order
        // was stored too.
        await Task(5);
        Assert.Equal("""{"FinishSceneMovie":[7,2],"FinishedTaskGuide":[30,4,0,5]}""", await Saved(_account));
    }

    [Fact]
    public async Task Another_accounts_records_are_its_own_and_an_id_in_one_list_is_not_in_the_other()
    {
        await Task(3);
        await Movie(9);
        var other = "device-" + Guid.NewGuid();
        Assert.Equal("""{"FinishSceneMovie":[],"FinishedTaskGuide":[]}""", await Saved(other));
        // The login inside Saved made the other account current, so these two ids, swapped against
        // the first account's, land in its lists.
        await Task(9);
        await Movie(3);
        Assert.Equal("""{"FinishSceneMovie":[3],"FinishedTaskGuide":[9]}""", await Saved(other));
        Assert.Equal("""{"FinishSceneMovie":[9],"FinishedTaskGuide":[3]}""", await Saved(_account));
    }

    public static TheoryData<string, string, JsonObject> BadBodies => new()
    {
        { "a guide without its id", GuideModule.TaskCommand, new JsonObject() },
        { "a guide id that is no number", GuideModule.TaskCommand, new JsonObject { [GuideModule.TaskField] = "first" } },
        { "a guide id with a fraction", GuideModule.TaskCommand, new JsonObject { [GuideModule.TaskField] = 1.5 } },
        { "a movie named under the guide's field", GuideModule.MovieCommand, new JsonObject { [GuideModule.TaskField] = 4 } },
        { "a movie id in a list", GuideModule.MovieCommand, new JsonObject { [GuideModule.MovieField] = new JsonArray(4) } },
    };

    [Theory]
    [MemberData(nameof(BadBodies))]
    public async Task A_call_without_a_whole_number_id_is_refused_and_stores_nothing(string what, string cmd, JsonObject body)
    {
        // A valid guide is stored first, so the last check shows that a refused call leaves
        // existing data alone, not just that the lists are empty.
        await Task(1);
        // Assert.True is used for its message: a failure prints which body was wrongly accepted.
        Assert.True(WorldServer.Result(await _world.Client.BizAsync(cmd, body)) == 4002, what);
        Assert.Equal("""{"FinishSceneMovie":[],"FinishedTaskGuide":[1]}""", await Saved(_account));
    }
}
