/*
 * Fetches the ranking of one type at a time, parses the JSON reply and holds what the form draws.
 * Load picks the type, then either replays a cached list or sends a request whose reply lands in
 * OnReply; both paths end in Apply, which fills Top3, Others and Self. IsLoaded is the signal to
 * the form: it goes false when a load starts and true only after Apply, so its subscriber reads
 * finished data. CurrentType decides whether an answer may still touch what is shown.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using R3;
using TamselScript.Data;
using RetryPolicy = TamselScript.ServerModule.HttpNetworkSystem.RetryPolicy;

namespace TamselScript.UI;

public partial class FormRankingList
{
    public const string CmdGet = "ranking/get";
    /// <summary>
    /// Goes out in the request body; the keys below are read from the reply.
    /// </summary>
    public const string KeyType = "ranking_list_type";
    public const string KeyList = "ranking_list";
    public const string KeyIsEnd = "is_end";
    public const string KeyNextIndex = "next_index";
    public const string KeyPlayer = "player_ranking";

    /// <summary>The band of a 0-based rank: 0, 1, 2 for the podium, then ranks 4–10, 11–20, 21–50 and the rest; -1 unranked.</summary>
    public static int RankBand(int rankIndex) => rankIndex switch
    {
        < 0 => -1,
        <= 2 => rankIndex,
        <= 9 => 3,
        <= 19 => 4,
        <= 49 => 5,
        _ => 6,
    };

    /// <summary>The ranking shown and the rankings fetched while the form lives, by type.</summary>
    public sealed class ViewModel
    {
        /// <summary>Sends one command; exactly one of the callbacks answers.</summary>
        public delegate void Transport(string command, JsonObject body, NetDataManager.SyncDataAction success, NetDataManager.SyncDataAction failure);

        private readonly Transport _send;
        private readonly Func<string> _accountId;
        private readonly Func<string> _nick;
        private readonly Func<int> _avatar;

        /// <summary>
        /// An argument left null falls back to the live service. The account values are delegates,
        /// asked again at each use, so a changed nickname or avatar shows at the next Apply.
        /// </summary>
        public ViewModel(Transport? send = null, Func<string>? accountId = null, Func<string>? nick = null, Func<int>? avatar = null)
        {
            _send = send ?? ((command, body, success, failure) =>
                NetDataManager.Instance.Request(command, body, success, failure, RetryPolicy.AutoRetry));
            _accountId = accountId ?? (static () => LoginService.Instance.AccountId ?? "");
            _nick = nick ?? (static () => LoginService.Instance.NickName.CurrentValue ?? "");
            _avatar = avatar ?? (static () => LoginService.Instance.Avatar.CurrentValue);
        }

        /// <summary>False while a request is out.</summary>
        public ReactiveProperty<bool> IsLoaded { get; } = new(true);
        /// <summary>
        /// Holds the same entry objects as the cached list, but in a list of its own, so clearing
        /// the cached list does not empty the podium.
        /// </summary>
        public List<RankingData> Top3 { get; } = new();
        public List<RankingData> Others { get; } = new();
        public RankingData Self { get; private set; } = new();
        public string CurrentType { get; private set; } = "";
        public Dictionary<string, List<RankingData>> ListCache { get; } = new();
        /// <summary>
        /// Outlives ClearCache; an entry is overwritten in place when a reply for its type carries
        /// a player object.
        /// </summary>
        public Dictionary<string, RankingData> SelfCache { get; } = new();
        /// <summary>Kept from the last reply; the form shows the whole list it gets.</summary>
        public int NextIndex { get; private set; }

        public string AccountId => _accountId();

        /// <summary>Forgets the fetched lists (the own entries are only read together with a list).</summary>
        public void ClearCache() => ListCache.Clear();

        public void Load(string type, bool force)
        {
            CurrentType = type;
            // Needed even on a cache hit: the property notifies only on a change, so without this
            // step the later true would redraw nothing.
            IsLoaded.Value = false;
            if (!force && ListCache.TryGetValue(type, out var cached))
            {
                Apply(cached, SelfCache.GetValueOrDefault(type));
                IsLoaded.Value = true;
                return;
            }
            _send(CmdGet, new JsonObject { [KeyType] = type },
                (_, _, answer) => OnReply(type, answer),
                (_, _, _) =>
                {
                    // A failure for a tab already left must not blank the tab now shown. For the
                    // current tab it shows an empty list and an unranked player.
                    if (type != CurrentType) return;
                    Apply(null, null);
                    IsLoaded.Value = true;
                });
        }

        private void OnReply(string type, JsonObject? answer)
        {
            List<RankingData>? list = null;
            RankingData? own = null;
            // Without an array the cache stays as it was and list stays null, so the tab shows
            // empty.
            if (answer?[KeyList] is JsonArray entries)
            {
                if (!ListCache.TryGetValue(type, out list)) ListCache[type] = list = new();
                list.Clear();
                foreach (var node in entries)
                {
                    // Skipped entries leave no gap, since the rank is the list's count before the
                    // add: object, null, object gives ranks 0 and 1.
                    if (node is not JsonObject e) continue;
                    var uid = Text(e["uid"]);
                    list.Add(new RankingData
                    {
                        Uid = uid,
                        Score = Int(e["score"]),
                        Nick = e.ContainsKey("nickname") ? Text(e["nickname"]) : uid,
                        AvatarId = e.ContainsKey("avatar") ? Int(e["avatar"]) : 0,
                        RankIndex = list.Count,
                    });
                }
            }
            NextIndex = Int(answer?[KeyNextIndex]);
            if (answer?[KeyPlayer] is JsonObject player)
            {
                if (!SelfCache.TryGetValue(type, out own)) SelfCache[type] = own = new();
                own.Uid = _accountId();
                own.Score = Int(player["score"]);
                own.Nick = _nick();
                // The rank is 0-based, so a missing one must become -1, as 0 would mean first
                // place.
                own.RankIndex = Int(player["ranking"], -1);
            }
            // A late reply of a tab left meanwhile only fills its cache: the shown tab keeps its own list.
            if (type != CurrentType) return;
            Apply(list, own);
            IsLoaded.Value = true;
        }

        /// <summary>Splits the list into the podium and the rest and rebuilds the own entry.</summary>
        public void Apply(List<RankingData>? list, RankingData? own)
        {
            Top3.Clear();
            Others.Clear();
            if (list is { Count: > 0 })
            {
                // Five entries split into 3 and 2; two entries give a podium of 2 and no rest.
                var top = Math.Min(3, list.Count);
                Top3.AddRange(list.Take(top));
                Others.AddRange(list.Skip(top));
            }
            var nick = _nick();
            // Only rank and score come from the reply; without an own entry they become -1 and 0.
            Self = new RankingData
            {
                Uid = _accountId(),
                Nick = string.IsNullOrEmpty(nick) ? _accountId() : nick,
                AvatarId = _avatar(),
                RankIndex = own?.RankIndex ?? -1,
                Score = own?.Score ?? 0,
            };
        }

        /// <summary>
        /// Ids may arrive as numbers: 123 becomes "123". Null, objects and arrays become an empty
        /// string.
        /// </summary>
        private static string Text(JsonNode? node) => node is JsonValue v
            ? v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : v.ToJsonString()
            : "";

        private static int Int(JsonNode? node, int fallback = 0)
        {
            if (node is not JsonValue v || v.GetValueKind() != JsonValueKind.Number) return fallback;
            if (v.TryGetValue<int>(out var i)) return i;
            // Reached by fractions and numbers beyond int: 12.7 becomes 12, and 3000000000 is
            // clamped to 2147483647. A quoted number has already returned the fallback.
            return v.TryGetValue<double>(out var d) && !double.IsNaN(d) ? (int)Math.Clamp(d, int.MinValue, int.MaxValue) : fallback;
        }
    }
}
