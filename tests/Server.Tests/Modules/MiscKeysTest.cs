/*
 * Pins down the rules of MiscKeys, the register of names a client may save under, without starting
 * a server. A name is allowed for one kind of save, either literally through Allow or as a prefix
 * plus digits through AllowNumbered. The tests check which names match, and that a name clashing
 * with one of another kind is refused when it is added. Each case builds its own MiscKeys, since
 * Allow changes the instance.
 */
using Server.Modules;

namespace Server.Tests.Modules;

public sealed class MiscKeysTest
{
    [Theory]
    // a name written as a string save -> whether the game's own names allow it
    [InlineData("EnchatDrawCard_1", true)]
    [InlineData("EnchatDrawCard_0", true)]
    [InlineData("EnchatDrawCard_9", true)]
    [InlineData("EnchatDrawCard_90", true)]
    [InlineData("EnchatDrawCard_09", true)]
    [InlineData("EnchatDrawCard_1234567890", true)]    // ten digits
    [InlineData("EnchatDrawCard_12345678901", false)]  // eleven
    [InlineData("EnchatDrawCard_", false)]
    [InlineData("EnchatDrawCard_1/", false)]           // the characters either side of the digits
    [InlineData("EnchatDrawCard_1:", false)]
    [InlineData("EnchatDrawCard_/", false)]
    [InlineData("EnchatDrawCard_:", false)]
    [InlineData("EnchatDrawCard_-1", false)]
    [InlineData("EnchatDrawCard_1a", false)]
    [InlineData("enchatDrawCard_1", false)]
    [InlineData("xEnchatDrawCard_1", false)]
    [InlineData("EnchatDrawCard_\u0661", false)]       // a digit of another script
    public void A_numbered_name_is_its_prefix_and_one_to_ten_decimal_digits(string name, bool allowed)
    {
        var keys = MiscKeys.CreateDefault();
        Assert.Equal(allowed, keys.IsAllowed(MiscKind.String, name));
        // The prefix is registered for strings, so even a matching number must not open the list
        // save of that name.
        Assert.False(keys.IsAllowed(MiscKind.List, name), $"{name} is a string save only");
    }

    [Theory]
    // kind already allowed, its name; kind allowed next, its name -> whether the second is refused
    [InlineData(MiscKind.String, "a", MiscKind.List, "a", true)]
    [InlineData(MiscKind.List, "a", MiscKind.String, "a", true)]
    [InlineData(MiscKind.String, "a", MiscKind.String, "a", false)]
    [InlineData(MiscKind.List, "a", MiscKind.List, "a", false)]
    [InlineData(MiscKind.String, "a", MiscKind.Dict, "a", false)]   // dictionaries come back under their own member
    [InlineData(MiscKind.Dict, "a", MiscKind.Dict, "a", false)]
    [InlineData(MiscKind.Daily, "a", MiscKind.String, "a", false)]
    [InlineData(MiscKind.String, "a", MiscKind.List, "b", false)]
    public void Strings_and_lists_share_the_login_datas_top_level_so_one_name_cannot_be_both(MiscKind firstKind, string first, MiscKind nextKind, string next, bool refused)
    {
        var keys = new MiscKeys().Allow(firstKind, first);
        // The exception is captured, not asserted on the spot, so that the state left by a refused
        // call can be checked too.
        var error = Record.Exception(() => keys.Allow(nextKind, next));
        Assert.Equal(refused, error is ArgumentException);
        // A refused Allow must leave no trace: after String "a", a failed List "a" still answers
        // false for List, while the first entry below stays.
        Assert.Equal(!refused, keys.IsAllowed(nextKind, next));
        Assert.True(keys.IsAllowed(firstKind, first), $"{first} stays a {firstKind}");
    }

    [Fact]
    public void A_numbered_string_name_cannot_be_allowed_as_a_list_and_the_game_names_start()
    {
        var keys = MiscKeys.CreateDefault();
        // This name is written out nowhere in the allowed set; it clashes because the numbered
        // string prefix covers it.
        Assert.Throws<ArgumentException>(() => keys.Allow(MiscKind.List, "EnchatDrawCard_5"));
        Assert.Throws<ArgumentException>(() => keys.Allow(MiscKind.List, "blue_lv"));
        // The clash counts in both directions: here a list name is offered as a string.
        Assert.Throws<ArgumentException>(() => keys.Allow(MiscKind.String, "dead_role"));
        // An empty name is refused, and so is an empty prefix, which would otherwise let bare
        // numbers through as names.
        Assert.Throws<ArgumentException>(() => keys.Allow(MiscKind.String, ""));
        Assert.Throws<ArgumentException>(() => keys.AllowNumbered(MiscKind.String, ""));
    }
}
