using Game.Tests.Support;
using TamselFramework;
using TamselScript.Data;
using TamselScript.Role;
using TamselScript.WorldModule.RentTrigger;

namespace Game.Tests.TamselScript.WorldModule.RentTrigger;

/// <summary>
/// Whether a spot's rental runs is asked each time the team comes by the spot: it says what a lease made of the row
/// would match, and asking makes nothing.
/// </summary>
public class RentedCheckTests
{
    [Fact]
    public async Task A_spots_rental_is_told_running_as_its_lease_would_match_and_asking_makes_nothing()
    {
        await using var game = await HeadlessGame.StartAsync();
        var team = GameEntry.World!.Comps.GetOrCreate<TeamEntry>();
        DogRental.RentTheDog(game.Host, team);
        var rows = GameEntry.DataTable!.Rent_Config!.GetList();
        Assert.NotEmpty(rows);
        // What the row rents, read off it, is what the lease made of it says.
        foreach (var row in rows)
            Assert.Equal((RentLease.FromTables(row.Id)!.Kind, RentLease.FromTables(row.Id)!.ItemId), RentLease.Rents(row));

        var world = new GameRentTriggerWorld();
        var running = rows.Where(r => world.IsRented(r.Id)).Select(r => r.Id).ToList();
        Assert.Contains(DogRental.RentId, running);
        Assert.NotEqual(rows.Count, running.Count);
        var other = rows.First(r => !running.Contains(r.Id)).Id;
        world.IsRented(DogRental.RentId);
        Assert.Equal(0, ThreadBytes.Of(() => world.IsRented(DogRental.RentId)));
        Assert.Equal(0, ThreadBytes.Of(() => world.IsRented(other)));
    }
}
