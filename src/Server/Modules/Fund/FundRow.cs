namespace Server.Modules.Fund;

/// <summary>A fund step as the server checks it: its goal and the drop texts of its three tracks.</summary>
public sealed record FundRow(int Id, int FundType, int Goal, string Free, string Advance, string Supreme);
