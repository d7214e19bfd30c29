/*
 * Drives UIAnimDrops with hand-made Tick calls and checks how item counts split into pieces, how
 * the pieces move and end, and how many bytes the flight allocates. The nested Show replaces the
 * component's delegates for spawning, sound, captain position and random range with recorders or
 * fixed answers, and counts finished batches. Most tests play a batch and then tick until that
 * count or the live counts show the end. The last test instead starts the whole headless game, so
 * that the component's own spawner and the class pool filled by the scene's load are used.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Battle;
using TamselScript.ItemModule;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI;

public class UIAnimDropsTests
{
    /// <summary>
    /// Time is measured in whole steps of this size, so the ranges asserted on durations leave room
    /// for a frame or more of rounding.
    /// </summary>
    private const float Dt = 1f / 60f;

    private sealed class Show : IDisposable
    {
        public readonly ContentForms Forms = new();
        public readonly UIAnimDrops Drops;
        public readonly List<UIAudioId> Sounds = new();
        public readonly List<PoolObj> Made = new();
        /// <summary>
        /// Read through a lambda at each call, so a value set in an object initializer, after the
        /// constructor has run, still takes effect; null stands for no captain.
        /// </summary>
        public Vector2? Captain = new Vector2(3f, 0f);
        public int Finished;

        public Show()
        {
            Drops = new SceneObject("Drops").AddComponent<UIAnimDrops>();
            // Disabled so that time passes for the drops through the tests' own Tick calls.
            Drops.Enabled = false;
            Drops.SpawnPiece = () =>
            {
                var o = new SceneObject("Piece");
                // The child must be parented before GetChild(0) can find it. The sprite renderer
                // sits on this child, while PoolObj sits on the piece's root.
                new SceneObject("Main").Transform.SetParent(o.Transform, false);
                o.Transform.GetChild(0).SceneObject.AddComponent<SpriteRenderer>();
                var p = o.AddComponent<PoolObj>();
                Made.Add(p);
                return p;
            };
            Drops.Sound = Sounds.Add;
            Drops.Captain = () => Captain;
            // The midpoint replaces a random pick, so runs repeat exactly: a range of 1 to 3 gives
            // 2.
            Drops.Range = static (min, max) => (min + max) / 2f;
        }

        public DropChangeItemData Batch(int mode, params (int Id, int Count)[] items)
        {
            var b = new DropChangeItemData();
            b.Reset(Vector2.Zero);
            foreach (var (id, count) in items) b.AddItem(id, count);
            b.Mode = mode;
            // Counts instead of setting a flag, so a batch that completes twice shows as 2.
            b.OnComplete = () => Finished++;
            return b;
        }

        /// <summary>Steps until the batch finished (or the bound); the seconds it took.</summary>
        public float RunToEnd(float bound = 20f)
        {
            var t = 0f;
            // Finished must be 0 on entry or this returns 0 at once, which is why a test playing a
            // second batch resets it. The bound ends the loop for a batch that never completes,
            // and the caller's assertions then fail instead of the run hanging.
            while (Finished == 0 && t < bound)
            {
                Drops.Tick(Dt);
                t += Dt;
            }
            return t;
        }

        public void Dispose() => Forms.Dispose();
    }

    /// <summary>
    /// 35 gives three tens and five ones. 250 would need 25 tens, so the cap leaves 24 and the last
    /// ten is not shown. 3 gives three ones, and the two entries left from the seeded list of five
    /// are set to zero.
    /// </summary>
    [Theory]
    [InlineData(35, "10,10,10,1,1,1,1,1")]
    [InlineData(250, "10,10,10,10,10,10,10,10,10,10,10,10,10,10,10,10,10,10,10,10,10,10,10,10")]
    [InlineData(3, "1,1,1,0,0")]
    public void Counts_are_laid_out_as_pieces_of_ten_then_of_one_at_most_24(int count, string expected)
    {
        // The list is reused: a shorter batch after a longer one zeroes the tail.
        var pieces = Enumerable.Repeat((ItemId: 7, Count: 1), 5).ToList();
        UIAnimDrops.LayOut(new Dictionary<int, int> { [1] = count }, pieces);
        Assert.Equal(expected, string.Join(",", pieces.Select(p => p.Count)));
        // The list was seeded with item 7, so finding item 1 proves that the used entries were
        // overwritten. The zeroed tail is left out because only its count is checked.
        Assert.All(pieces.Where(p => p.Count > 0), p => Assert.Equal(1, p.ItemId));
    }

    [Fact]
    public void Bursts_of_pieces_whose_icon_atlas_is_not_loaded_make_nothing_per_piece()
    {
        using var show = new Show();
        // Pieces kept as a pool keeps them; each burst's batch taken from the class pool a finished batch goes back
        // to, as the drop system takes it (a batch given back twice is refused with a warning line).
        var kept = Enumerable.Range(0, 6).Select(_ => show.Drops.SpawnPiece()!).ToList();
        var next = 0;
        // ToList has already run the six spawns through the fixture's spawner, so swapping the
        // delegate here is harmless to them. The modulo hands the pieces out in turn, and next
        // keeps the total number of spawn calls.
        show.Drops.SpawnPiece = () => kept[next++ % kept.Count];
        // The recording list could grow while bytes are being counted, so sounds are dropped here.
        show.Drops.Sound = static _ => { };
        long Burst()
        {
            var batch = global::Main.MainEntry.ClassObjectPool.Dequeue<DropChangeItemData>();
            batch.Reset(Vector2.Zero);
            batch.Mode = 0;
            batch.AddItem(1, 3);
            batch.IsStarted = false;
            show.Finished = 0;
            // With no callback, the end of a burst is seen from the live piece and batch counts.
            batch.OnComplete = null;
            show.Drops.Play(batch);
            return ThreadBytes.Of(() =>
            {
                // At least two ticks run before the live counts may end the loop; 1200 ticks, or
                // 20 seconds, is the limit.
                for (var f = 0; f < 1200 && (f < 2 || show.Drops.LivePieces + show.Drops.LiveBatches > 0); f++) show.Drops.Tick(Dt);
            });
        }
        // A warm-up whose bytes are thrown away, since first-use costs would hide what a later
        // burst allocates. Its three items become three single pieces.
        Burst();
        Assert.Equal(3, next);
        var later = Enumerable.Range(0, 4).Select(_ => Burst()).ToList();
        // Five bursts of three pieces each.
        Assert.Equal(15, next);
        Assert.Equal([0L, 0L, 0L, 0L], later);
    }

    [Fact]
    public void Pieces_hop_flash_and_fly_to_the_captain_then_the_batch_finishes_once()
    {
        using var s = new Show();
        // 12 items become one piece of ten and two of one, hence the three pieces and three of
        // each sound below.
        s.Drops.Play(s.Batch(0, (1, 12)));
        var took = s.RunToEnd();
        Assert.Equal(1, s.Finished);
        Assert.Equal(3, s.Made.Count);
        Assert.Equal(3, s.Sounds.Count(x => x == UIAudioId.ThingDropSound));
        Assert.Equal(3, s.Sounds.Count(x => x == UIAudioId.GainRewardCommon));
        // Spawned 0.2 s apart, three hops of 0.1 s, two 0.2 s highlight waits, then a flight of 3 units.
        Assert.InRange(took, 0.4f + 0.3f + 0.4f, 3f);
        Assert.Equal(0, s.Drops.LiveBatches);
        Assert.Equal(0, s.Drops.LivePieces);
    }

    [Fact]
    public void Without_a_captain_pieces_vanish_when_their_highlight_ends_and_mode_1_rises_first()
    {
        using var s = new Show { Captain = null };
        s.Drops.Play(s.Batch(0, (1, 1)));
        var none = s.RunToEnd();
        // Reset so that the second RunToEnd waits for the second batch.
        s.Finished = 0;
        s.Drops.Play(s.Batch(1, (1, 1)));
        var rise = s.RunToEnd();
        // Three hops and two highlight waits make 0.7 s, with no flight after them. Subtracting
        // this time from the mode 1 run leaves the rise alone, about 0.2 s.
        Assert.InRange(none, 0.69f, 0.8f);
        Assert.InRange(rise - none, 0.18f, 0.25f);
    }

    [Fact]
    public void A_delayed_batch_starts_after_its_delay_and_a_started_batch_is_not_shown_again()
    {
        using var s = new Show();
        var b = s.Batch(0, (1, 1));
        b.Delay = 1.5f;
        s.Drops.Play(b);
        for (var t = 0f; t < 1.45f; t += Dt) s.Drops.Tick(Dt);
        Assert.Empty(s.Made);
        // Played again at about 1.45 s, while the batch still waits. Ten more ticks reach about
        // 1.62 s, past the 1.5 s delay, and one piece has been made.
        s.Drops.Play(b);
        for (var i = 0; i < 10; i++) s.Drops.Tick(Dt);
        Assert.Single(s.Made);
        s.RunToEnd();
        Assert.Equal(1, s.Finished);
    }
    [Fact]
    public async Task The_first_batch_of_the_most_pieces_after_the_scene_is_made_flies_on_pieces_made_with_it_and_makes_nothing()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        var drops = new SceneObject("Drops").AddComponent<UIAnimDrops>();
        drops.Enabled = false;
        // Given its full size now, so that adding to it during the measured flight does not
        // allocate.
        var made = new List<PoolObj>(UIAnimDrops.Capacity);
        var fresh = 0;
        // The component's own spawner is kept and wrapped, so real pooled pieces are used and only
        // counted on the way through.
        var spawn = drops.SpawnPiece;
        drops.SpawnPiece = () =>
        {
            var piece = spawn();
            if (piece is null) return null;
            made.Add(piece);
            if (piece.IsNew) fresh++;
            return piece;
        };
        drops.Sound = static _ => { };
        var finished = 0;
        // The delegate is created before the measurement, so its allocation is not charged to the
        // flight.
        Action done = () => finished++;
        // The batch from the class pool the drop system takes it from, which the scene's load filled with batches
        // and room for them to come back.
        var batches = global::Main.MainEntry.ClassObjectPool;
        Assert.True(batches.CountOf<DropChangeItemData>() >= UIAnimDrops.BatchesReady, $"{batches.CountOf<DropChangeItemData>()} batches ready");
        var batch = batches.Dequeue<DropChangeItemData>();
        batch.Reset(new Vector2(1f, 1f));
        batch.Mode = 1;
        // Ten items per piece fill exactly Capacity pieces, the largest batch that can be shown.
        batch.AddItem(1, UIAnimDrops.Capacity * 10);
        batch.IsStarted = false;
        batch.OnComplete = done;
        // Play is measured here together with the ticks, unlike in the burst test, because the
        // first start must allocate nothing either.
        var bytes = ThreadBytes.Of(() =>
        {
            drops.Play(batch);
            for (var f = 0; f < 1200 && finished == 0; f++) drops.Tick(Dt);
        });
        Assert.Equal(1, finished);
        Assert.Equal(UIAnimDrops.Capacity, made.Count);
        Assert.True(fresh == 0, $"{fresh} pieces were made in the flight, not taken from those made with the scene");
        // Each landed with the colour effect a landed piece shows, and each went back.
        Assert.All(made, p => Assert.NotEmpty(p.SceneObject.GetComponent<ActorChangeColorComp>()!.Renderers));
        Assert.All(made, p => Assert.False(p.IsActive));
        Assert.Equal(0, bytes);
    }
}
