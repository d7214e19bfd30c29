/*
 * Checks how the daily task tables are read: a Target cell becomes a pair of numbers or null, and
 * a tables folder that lacks one of its two files loads as empty.
 */
using Server.Modules.DailyTask;

namespace Server.Tests.Modules.DailyTask;

public sealed class DailyTaskTablesTest
{
    [Theory]
    // a task's Target cell -> (filter, count), or none when it is no "(x,y)"
    [InlineData("(2001,3)", 2001, 3)]
    [InlineData(" ( 0 , -1 ) ", 0, -1)]
    [InlineData("(1,2", null, null)]
    [InlineData("1,2)", null, null)]
    [InlineData("x1,2)", null, null)]
    [InlineData("(1,2]", null, null)]
    [InlineData("(12)", null, null)]
    [InlineData("(,5)", null, null)]
    [InlineData("(1,x)", null, null)]
    [InlineData("", null, null)]
    public void A_target_is_read_only_from_two_whole_numbers_in_brackets(string cell, int? filter, int? count)
    {
        // Spaces around the brackets and numbers are ignored and a minus sign is kept, so " ( 0 ,
        // -1 ) " gives (0, -1).
        var target = DailyTaskTables.ParseTarget(cell);
        Assert.Equal(filter is null ? null : (filter.Value, count!.Value), target);
    }

    [Theory]
    [InlineData(DailyTaskTables.TaskFile)]
    [InlineData(DailyTaskTables.BoxFile)]
    public void A_tables_folder_with_only_one_of_the_two_files_has_no_daily_tasks(string present)
    {
        var dir = Directory.CreateTempSubdirectory("tamsel-daily-tables-");
        try
        {
            // The same header and row go into whichever file is present, so the zero counts come
            // from the absent partner and not from an empty table.
            File.WriteAllText(Path.Combine(dir.FullName, present), "Id\tPeriodType\tTarget\tNum\n1\t0\t(0,1)\t20\n");
            var tables = DailyTaskTables.Load(dir.FullName);
            Assert.Equal((0, 0), (tables.Tasks.Count, tables.Boxes.Count));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
