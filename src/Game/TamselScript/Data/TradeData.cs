namespace TamselScript.Data;

/// <summary>
/// One trade order: the Sys_OrderCandidate row it offers and how much of the given resource it takes. A trade the
/// player makes is a new order with the amount chosen and the amount received.
/// </summary>
public sealed record TradeData(int CandidateId, int Amount, int ReceivedAmount = 0);
