using TamselScript.Role;

namespace Game.Tests.Support;

/// <summary>The dog joins a team only when rented: scenario tests that fight with it rent it at the hub's stall first.</summary>
internal static class DogRental
{
    /// <summary>Rent_Config row of the dog's rental.</summary>
    public const int RentId = 1003;

    /// <summary>Waits for the team's leader, rents the dog and waits until it stands beside the leader, started.</summary>
    public static HeroEntity RentTheDog(TestHost host, TeamEntry team)
    {
        Assert.True(host.StepUntil(() => team.Captain is not null), "the team never stood on the map");
        global::TamselScript.Data.LeaseMgr.Current!.StartLeaseByConfig(RentId);
        HeroEntity? dog = null;
        Assert.True(host.StepUntil(() => (dog = team.TryGetMemberByConfigId(TeamEntry.DogRoleId)) is { Start.IsDone: true }),
            $"the rented dog never stood ready: {(dog is null ? "not in the team" : $"at start step {dog.Start.Step}")}");
        return dog!;
    }
}
