/*
 * Exercises TeleportCheck in both directions: a teleport building must stand on a map, and a
 * listed teleport point must be a teleport building. Run writes a small content folder and returns
 * the check's errors; the last test checks the repository's content instead.
 */
using ContentBuilder;

namespace ContentBuilder.Tests;

public class TeleportCheckTests
{
    /// <summary>
    /// The check reads a folder, so each call builds a new one, creating the subfolders before
    /// their files because WriteAllText makes no directories. The one map holds only building 5.
    /// </summary>
    private static List<string> Run(string buildings, string points)
    {
        var dir = Directory.CreateTempSubdirectory("teleports").FullName;
        var tables = Directory.CreateDirectory(Path.Combine(dir, "tables")).FullName;
        File.WriteAllText(Path.Combine(tables, "Sys_Building.tsv"), "Id\tBuildingType\n" + buildings);
        File.WriteAllText(Path.Combine(tables, "Building_Teleport.tsv"), "Id\tPower\n" + points);
        Directory.CreateDirectory(Path.Combine(dir, "maps"));
        File.WriteAllText(Path.Combine(dir, "maps", "map_331.json"), """{"units": {"buildings": [{"uid": 3310001, "configId": 5}]}}""");
        var errors = new List<string>();
        TeleportCheck.Check(dir, errors);
        return errors;
    }

    [Fact]
    public void Teleports_stand_on_a_map_and_every_listed_point_is_one()
    {
        // Building 7 is on no map either, but its type 0 keeps it from being reported.
        Assert.Empty(Run("5\t1\n7\t0\n", "5\t300\n"));
        Assert.Equal(["tables/Sys_Building.tsv: row 1 is a teleport but stands on no map, so the teleport fund would count it built"], Run("1\t1\n5\t1\n", "5\t300\n"));
        Assert.Equal(["tables/Building_Teleport.tsv: point 5 is no teleport-kind building, so the teleport fund never counts it"], Run("5\t0\n", "5\t300\n"));
    }

    [Fact]
    public void The_shipped_teleports_are_the_ones_on_the_maps()
    {
        var errors = new List<string>();
        TeleportCheck.Check(Path.Combine(ContentChecksTests.Repo(), "content"), errors);
        Assert.Empty(errors);
    }
}
