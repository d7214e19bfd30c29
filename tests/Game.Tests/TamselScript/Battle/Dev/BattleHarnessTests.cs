/*
 * Runs whole fights through BattleHarness and reads back the CSV it writes. Run builds a seeded
 * world, plays the fights to the end and returns the text, the end frames and the harness. The
 * main test checks the rows field by field, then repeats the run with the same seed and expects
 * the same text and frames, so anything random outside the seed would break it.
 */
using System.Globalization;
using System.Text;
using Game.Tests.TamselScript.Battle.Support;
using TamselScript.Battle;

namespace Game.Tests.TamselScript.Battle.Dev;

/// <summary>The balance-fight harness run headless, as CI runs it: its CSV and its determinism.</summary>
public class BattleHarnessTests
{
    private static readonly int[] s_team = [BattleFixture.Knight, BattleFixture.Archer, BattleFixture.Mage];

    [Fact]
    public void Team_combinations_come_in_their_fixed_order()
    {
        // Fifteen ids in threes give 15 * 14 * 13 / 6 = 455 teams. The ids are not in rising
        // order, because teams follow the order of the list, with the last place changing fastest.
        int[] ids = [10002, 10003, 10004, 10015, 10016, 10017, 10018, 10014, 10019, 10020, 10021, 10022, 10023, 10024, 10025];
        var combos = BattleHarness.TeamCombos(ids);
        Assert.Equal(455, combos.Count);
        Assert.Equal("10002,10003,10004,", combos[0]);
        Assert.Equal("10002,10003,10015,", combos[1]);
        Assert.Equal("10023,10024,10025,", combos[^1]);
        Assert.Equal(455, combos.Distinct().Count());
    }

    /// <summary>
    /// The fixture is disposed on return, so callers use the harness only for its path.
    /// </summary>
    private static (string Csv, List<int> Frames, BattleHarness Harness) Run(ulong seed, string folder, int fights)
    {
        using var f = new BattleFixture(seed);
        f.World.CameraPoint = new System.Numerics.Vector2(4f, 0f);
        var h = new BattleHarness(f.World, folder, s_team) { PKMode = 2, PKRepeatTime = 1, MaxFights = fights, ActorLevel = 1 };
        Assert.True(h.RunToEnd());
        return (File.ReadAllText(h.CsvPath, Encoding.UTF8), h.EndFrames, h);
    }

    [Fact]
    public void A_seeded_run_writes_one_row_per_fight_and_the_same_run_again_writes_the_same_file()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tamsel-harness-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (csv, frames, h) = Run(7, folder, 3);
            var bytes = File.ReadAllBytes(h.CsvPath);
            // The file must open with the UTF-8 byte order mark. It is checked on the raw bytes
            // because reading as text can drop it.
            Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, bytes[..3]);
            var lines = csv.TrimStart('\uFEFF').Split('\n');
            Assert.Equal(BattleHarness.Header, lines[0]);
            Assert.Equal("", lines[^1]);
            // The text ends with a line break, so the split leaves an empty last entry; that and
            // the header are cut off.
            var rows = lines[1..^1];
            Assert.Equal(3, rows.Length);
            foreach (var row in rows)
            {
                var c = row.Split(',');
                Assert.Equal(17, c.Length);
                Assert.Equal("", c[0]);
                Assert.Equal("1001", c[1]);
                Assert.Equal($"{BattleFixture.Knight}_{BattleFixture.Archer}_{BattleFixture.Mage}_", c[9]);
                Assert.Contains(c[14], new[] { "0", "1" });
                var seconds = double.Parse(c[15], CultureInfo.InvariantCulture);
                Assert.True(seconds > 0);
                // Column 14 is 1 for a win and decides which HP column the rate in column 16 is
                // worked out from: 11 after a win, otherwise 6.
                var hp = double.Parse(c[14] == "1" ? c[11] : c[6], CultureInfo.InvariantCulture);
                Assert.Equal(hp / seconds, double.Parse(c[16], CultureInfo.InvariantCulture), 2);
            }
            // The slime and the goblin fall to the starter team.
            Assert.Equal(new[] { "2001101", "2002101" }, rows[..2].Select(r => r.Split(',')[10]));
            Assert.All(rows[..2], r => Assert.Equal("1", r.Split(',')[14]));

            var (again, framesAgain, _) = Run(7, folder, 3);
            Assert.Equal(csv, again);
            Assert.Equal(frames, framesAgain);
        }
        finally
        {
            // A folder that cannot be deleted must not hide the result of the test.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
