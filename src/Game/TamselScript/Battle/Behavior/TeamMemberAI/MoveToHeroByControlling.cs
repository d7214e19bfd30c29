namespace TamselScript.Battle.TeamMemberAI;

/// <summary>As <see cref="MoveToHero"/>, but an arrival leaves the walk alone, so the member keeps pace with the steering.</summary>
public sealed class MoveToHeroByControlling : MoveToHero
{
    public MoveToHeroByControlling() { }
    public MoveToHeroByControlling(string speedMultiplier) : base(speedMultiplier) { }

    protected override bool StopOnArrival => false;
}
