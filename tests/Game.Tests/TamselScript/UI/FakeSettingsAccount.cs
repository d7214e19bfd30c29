/*
 * Answers the settings screen's service calls from memory and records what was asked. Avatar and
 * name changes are logged at once but wait as callbacks until the test calls Answer, and the
 * reactive values change only on a positive answer. Account deletion and purchase restoring call
 * back immediately instead.
 */
using R3;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI;

/// <summary>The settings screen's services for tests: switches in a map, a profile the test answers for the server.</summary>
internal sealed class FakeSettingsAccount : ISettingsAccount
{
    public readonly Dictionary<SettingKey, int> Values = new();
    public int Saves;
    public bool DeleteSucceeds;
    public int DeleteRequests;
    public readonly ReactiveProperty<string> Nick = new("");
    public readonly ReactiveProperty<int> AvatarId = new(0);
    public string? Copied;
    public readonly HashSet<int> Owned = new();
    public readonly List<int> AvatarsSent = new();
    public readonly List<string> NamesSent = new();
    /// <summary>
    /// Oldest first; each entry takes the verdict, true for accepted.
    /// </summary>
    private readonly List<Action<bool>> _pending = new();

    /// <summary>
    /// A key that was never set reads as true; a stored value is true only when it is 1.
    /// </summary>
    public bool GetBool(SettingKey key) => !Values.TryGetValue(key, out var v) || v == 1;
    public void SetInt(SettingKey key, int value) => Values[key] = value;
    public void SaveSettings() => Saves++;
    public string AccountId => "u-4711";
    public string Version => "1.2.3";
    public string VersionCode => "45";
    public ReadOnlyReactiveProperty<string> NickName => Nick;
    public ReadOnlyReactiveProperty<int> Avatar => AvatarId;
    public bool OwnsHero(int heroKey) => Owned.Contains(heroKey);

    public void UpdateAvatar(int iconId, Action? failed)
    {
        // Logged on sending, so a change that is later refused is listed too.
        AvatarsSent.Add(iconId);
        _pending.Add(ok =>
        {
            if (ok) AvatarId.Value = iconId;
            else failed?.Invoke();
        });
    }

    public void UpdateNickName(string name, Action? done, Action? failed)
    {
        NamesSent.Add(name);
        _pending.Add(ok =>
        {
            if (!ok)
            {
                failed?.Invoke();
                return;
            }
            // Set before done runs, so the callback already sees the new name.
            Nick.Value = name;
            done?.Invoke();
        });
    }

    /// <summary>The server's answer to the oldest profile change still out.</summary>
    public void Answer(bool ok)
    {
        // Throws when nothing is waiting. The entry is removed before it runs, so a callback may
        // send another change, which joins the end.
        var next = _pending[0];
        _pending.RemoveAt(0);
        next(ok);
    }

    public int Waiting => _pending.Count;

    public void DeleteAccount(Action<bool> done) { DeleteRequests++; done(DeleteSucceeds); }
    public void RestorePurchases(Action<bool> done) => done(true);
    public void CopyToClipboard(string text) => Copied = text;
    public void OpenUrl(string url) { }
}
