/*
 * Checks how the unlocked feature set is read from login JSON and how unlock events are raised.
 * The tests build a manager through Restored, which feeds it login data the way a server restore
 * does, and then read the set back. Restoring and raising are separate paths: a restore replaces
 * the set, while a raise runs the registered action and publishes the feature without touching the
 * set.
 */
using System.Text.Json.Nodes;
using R3;
using TamselScript.Data;

namespace Game.Tests.TamselScript.Data.DataManager;

public sealed class GameProgressDataMgrTests
{
    private static GameProgressDataMgr Restored(string loginData)
    {
        // The manager gets a delegate that yields null, so these tests cover only what works
        // without the object it would supply. The cast on the next line needs a JSON object at the
        // top level.
        var progress = new GameProgressDataMgr(static () => null);
        progress.RestoreFromServer((JsonObject)JsonNode.Parse(loginData)!);
        return progress;
    }

    [Theory]
    [InlineData("""{}""", "")]
    [InlineData("""{"game_progress": []}""", "")]
    // Texts and numbers both count; a text that is no number is Invalid (0); duplicates once.
    [InlineData("""{"game_progress": ["3", 5, "x"]}""", "3,5,0")]
    [InlineData("""{"game_progress": ["9", "9", 18]}""", "9,18")]
    // A list written as its JSON text.
    [InlineData("""{"game_progress": "[1, 2]"}""", "1,2")]
    [InlineData("""{"game_progress": {"a": 1}}""", "")]
    public void The_unlocked_set_comes_from_the_login_data(string loginData, string unlocked)
    {
        var progress = Restored(loginData);
        // An empty expectation needs its own branch, because splitting "" gives one empty string
        // and int.Parse would throw on it.
        var expected = unlocked.Length == 0 ? [] : unlocked.Split(',').Select(int.Parse).ToArray();
        // Sorting both sides makes the order irrelevant but still counts entries, so a second 9
        // would fail the case that expects 9,18.
        Assert.Equal(expected.Order(), progress.UnlockedFeatures.Order());
        foreach (var feature in Enum.GetValues<FeatureSwitch>())
            Assert.Equal(expected.Contains((int)feature), progress.IsFeatureUnlocked(feature));
    }

    [Fact]
    public void A_restore_replaces_the_set_and_a_raise_publishes_every_time_after_its_action()
    {
        var progress = Restored("""{"game_progress": [1, 2]}""");
        progress.RestoreFromServer(new JsonObject());
        Assert.Empty(progress.UnlockedFeatures);

        var seen = new List<string>();
        // Subscribing delivers the current value at once, which is why "published Invalid" is seen
        // before any raise.
        using var watch = progress.LastUnlockedFeature.Subscribe(f => seen.Add("published " + f));
        progress.RaiseFeatureUnlocked(FeatureSwitch.EnableDailyTask);
        progress.SetUnlockAction(FeatureSwitch.EnableDailyTask, () => seen.Add("action"));
        // The first action registered for a feature stays: this second one is ignored, so its text
        // is absent from the expected list.
        progress.SetUnlockAction(FeatureSwitch.EnableDailyTask, () => seen.Add("a second action"));
        progress.RaiseFeatureUnlocked(FeatureSwitch.EnableDailyTask);

        // The same feature is published twice in a row, so equal values must not be filtered out.
        // In the second raise the action comes before the publication.
        Assert.Equal(["published Invalid", "published EnableDailyTask", "action", "published EnableDailyTask"], seen);
        // Raising changes nothing of the set.
        Assert.False(progress.IsFeatureUnlocked(FeatureSwitch.EnableDailyTask));
    }
}
