namespace TamselFramework;

/// <summary>Touch: the on-screen joystick and touch pad write the axes; they keep what is written.</summary>
public sealed class MobileInput : StateNone { }
