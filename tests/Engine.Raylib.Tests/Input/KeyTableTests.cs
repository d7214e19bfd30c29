/*
 * Checks KeyTable.ToRaylib in two ways: a sweep over the Key range shows that each key has a
 * raylib key shared with no other, and a table of samples pins which one it is.
 */
using Engine.Input;
using Engine.Raylib.Input;
using Raylib_cs;

namespace Engine.Raylib.Tests.Input;

public class KeyTableTests
{
    [Fact]
    public void Every_key_maps_to_its_own_raylib_key()
    {
        var seen = new Dictionary<KeyboardKey, Key>();
        // None and Count bound the range and are not keys, so the loop leaves both out; the theory
        // below expects Null for them.
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            var r = KeyTable.ToRaylib(k);
            Assert.True(r != KeyboardKey.Null, $"{k} has no raylib key");
            // On a clash TryAdd keeps the earlier entry, so the message can name both keys.
            Assert.True(seen.TryAdd(r, k), $"{k} and {seen.GetValueOrDefault(r)} both map to {r}");
        }
    }

    [Theory]
    [InlineData(Key.None, KeyboardKey.Null)]
    [InlineData(Key.Count, KeyboardKey.Null)]
    [InlineData(Key.A, KeyboardKey.A)]
    [InlineData(Key.Z, KeyboardKey.Z)]
    [InlineData(Key.D0, KeyboardKey.Zero)]
    [InlineData(Key.D9, KeyboardKey.Nine)]
    [InlineData(Key.F1, KeyboardKey.F1)]
    [InlineData(Key.F12, KeyboardKey.F12)]
    [InlineData(Key.Keypad0, KeyboardKey.Kp0)]
    [InlineData(Key.Keypad9, KeyboardKey.Kp9)]
    [InlineData(Key.KeypadEnter, KeyboardKey.KpEnter)]
    [InlineData(Key.Escape, KeyboardKey.Escape)]
    [InlineData(Key.Menu, KeyboardKey.KeyboardMenu)]
    [InlineData(Key.RightSuper, KeyboardKey.RightSuper)]
    public void Keys_map_to_the_raylib_key_of_the_same_meaning(Key key, KeyboardKey expected)
    {
        Assert.Equal(expected, KeyTable.ToRaylib(key));
    }
}
