/*
 * Checks the kill-and-leave rules of one area: a listed kill is marked, walking out hands the
 * marked ones to Reborn and clears the marks, and the kill that completes the list raises
 * Complete. NewArea wires both callbacks to write text into _calls, so a test reads what was
 * raised, and in which order, from one list. The allocation test builds its own area with a
 * callback that only adds up a count, since writing text would itself allocate.
 */
using System.Numerics;
using Game.Tests.Support;
using Area = TamselScript.WorldModule.TaskKillEnemy.TaskKillEnemy;

namespace Game.Tests.TamselScript.WorldModule.TaskKillEnemy;

public class TaskKillEnemyTests
{
    private readonly List<string> _calls = new();

    /// <summary>
    /// Both rectangles are centred on zero, so along x the 4 by 4 one reaches 2 and the 6 by 6 one
    /// reaches 3.
    /// </summary>
    private Area NewArea(params int[] enemies) =>
        new(7, new Area.RectF(Vector2.Zero, new Vector2(4, 4)), new Area.RectF(Vector2.Zero, new Vector2(6, 6)), enemies, 99)
        {
            Reborn = uids => _calls.Add("reborn " + string.Join(",", uids)),
            Complete = a => _calls.Add("complete " + a.Uid),
        };

    [Fact]
    public void Leaving_the_area_brings_back_the_monsters_killed_so_far()
    {
        var area = NewArea(1, 2, 3);
        area.Tick(new Vector2(1, 1));
        Assert.True(area.InArea);
        area.OnEnemyDead(1);
        area.OnEnemyDead(2);
        // x = 2.5 is past the small rectangle but within the large one, so a captain already
        // inside still counts as inside.
        area.Tick(new Vector2(2.5f, 0));
        Assert.True(area.InArea);

        area.Tick(new Vector2(3.5f, 0));

        Assert.False(area.InArea);
        Assert.Equal(["reborn 1,2"], _calls);
        Assert.All(area.Marks.Values, Assert.False);
    }

    [Fact]
    public void The_last_listed_kill_completes_the_area_once_wherever_the_captain_is()
    {
        var area = NewArea(1, 2);
        area.OnEnemyDead(1);
        // 5 is not listed and the second 1 is already marked, so the list stays one kill short.
        area.OnEnemyDead(5);
        area.OnEnemyDead(1);
        Assert.Empty(_calls);
        area.OnEnemyDead(2);
        area.OnEnemyDead(2);
        Assert.Equal(["complete 7"], _calls);
        area.Tick(new Vector2(1, 1));
        area.Tick(new Vector2(9, 9));
        Assert.Equal(["complete 7"], _calls);
    }

    [Fact]
    public void An_area_without_listed_monsters_never_completes()
    {
        var area = NewArea();
        area.OnEnemyDead(1);
        Assert.Empty(_calls);
    }

    [Fact]
    public void Kills_and_walks_out_of_a_warm_area_make_nothing()
    {
        var reborn = 0;
        var area = new Area(7, new Area.RectF(Vector2.Zero, new Vector2(4, 4)), new Area.RectF(Vector2.Zero, new Vector2(6, 6)), [1, 2, 3], 99)
        {
            Reborn = uids => reborn += uids.Count,
        };
        void Round()
        {
            area.Tick(new Vector2(1, 1));
            area.OnEnemyDead(1);
            area.OnEnemyDead(2);
            area.Tick(new Vector2(9, 9));
        }
        // One round runs before measuring, so that first-use allocations are not counted.
        Round();

        var bytes = ThreadBytes.Of(() =>
        {
            for (var i = 0; i < 20; i++) Round();
        });

        Assert.Equal(0, bytes);
        // 21 rounds with two kills each give 42; enemy 3 is never killed, which keeps the area
        // from completing.
        Assert.Equal(42, reborn);
        Assert.False(area.Completed);
    }
}
