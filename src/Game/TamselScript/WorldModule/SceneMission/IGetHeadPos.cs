using System.Numerics;

namespace TamselScript.WorldModule.SceneMission;

/// <summary>An owner that answers where its head is in the world (where its buttons and titles hang).</summary>
public interface IGetHeadPos
{
    Vector2 HeadPosition { get; }
}
