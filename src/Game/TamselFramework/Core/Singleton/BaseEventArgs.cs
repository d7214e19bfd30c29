namespace TamselFramework;

/// <summary>An empty base of event arguments.</summary>
public class BaseEventArgs { }
