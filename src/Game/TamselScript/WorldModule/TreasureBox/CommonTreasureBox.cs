namespace TamselScript.WorldModule.TreasureBox;

/// <summary>A plain box: its open action (none, or the open skill), the claim, then rewards and the disappear clip.</summary>
public sealed class CommonTreasureBox : TreasureBoxFeature
{
    private bool _interacting;

    public override void SetInteracting(bool interacting) => _interacting = interacting;

    public override bool IsInteracting() => _interacting;

    protected override void OnOpened()
    {
        var logic = Logic!;
        OpenAction?.Invoke(this);
        logic.ReportOpened();
        logic.FinishOpening();
        Opened = true;
    }
}
