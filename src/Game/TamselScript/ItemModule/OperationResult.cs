namespace TamselScript.ItemModule;

/// <summary>The answer of an item operation that can be refused.</summary>
public enum OperationResult
{
    Success = 0,
    LackRes = 1,
    LevelLimit = 2,
    UplineLimit = 3,
    DataInvalid = 4,
    InCorrectSequence = 5,
    Unkown = 6,
}
