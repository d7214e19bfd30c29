namespace Main;

/// <summary>A handler of <see cref="CommonEvent"/>: one argument of any kind, or none.</summary>
public delegate void OnActionHandler(object? userData);

/// <summary>A handler of <see cref="WorldEvent"/>: the unique id of the world entity concerned.</summary>
public delegate void OnEntityEventTrigger(int uid);
