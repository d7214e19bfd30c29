using System.Numerics;
using Engine.Input;
using TamselFramework;
using TamselScript.Battle;

namespace TamselScript.Role;

/// <summary>
/// The world the team's trees see: the captain's position, the steering (the joystick's virtual axes, else WASD or
/// the arrow keys on the desktop), the engine's frame clock and the map battle's random source.
/// </summary>
public sealed class TeamAIWorld(TeamEntry team, IBattleRandom random) : IBehaviorWorld
{
    public Vector2 LeaderPosition => team.LeaderPosition();

    public Vector2 Steering => SteeringNow();

    /// <summary>What the player steers the team by this frame: the joystick's axes, else the keys.</summary>
    public static Vector2 SteeringNow()
    {
        var input = GameEntry.Input;
        var axes = input is null ? Vector2.Zero : new Vector2(input.GetAxis(InputAxisName.Horizontal), input.GetAxis(InputAxisName.Vertical));
        return axes != Vector2.Zero ? axes : Keyboard();
    }

    public float DeltaTime => Engine.Timing.Time.DeltaTime;
    public int FrameCount => Engine.Timing.Time.FrameCount;
    // The engine's unscaled clock: real time in the window, the fixed step when headless.
    public long NowTicks => (long)(Engine.Timing.Time.UnscaledTime * TimeSpan.TicksPerSecond) + 1;
    public int RandomRange(int min, int max) => random.Range(min, max);
    public Vector2 RandomInsideUnitCircle()
    {
        var a = random.Value() * MathF.Tau;
        var r = MathF.Sqrt(random.Value());
        return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
    }
    public IBehaviorActor? FindNearestTarget(IBehaviorActor self, float radius) => team.FindNearestTarget(self, radius);

    public Creature? FindNearestResource(IBehaviorActor self, float radius) =>
        self is CreatureAIActor { Creature: var c } && team.Battle is { } battle ? battle.Search.FindNearestTarget(c.Uid, c.Position, radius, CreateType.Collect) : null;

    public IActorOutline? ResourceOutline(int uid) => WorldModule.Collect.CollectSystem.Current?.Get(uid)?.Art;

    public IBehaviorTeam Team { get; } = new TeamBehaviorView(team);

    public bool IsOpenLand(Vector2 point) => !TeamEntry.InLockedLand(point);

    public (float Left, float Right) FieldSpan(float dy) =>
        WorldModule.WorldManager.Current?.CamFollow is { } follow ? follow.FieldSpan(dy) : (float.PositiveInfinity, float.PositiveInfinity);

    /// <summary>The plate the captain stepped onto last, kept while the player leaves the leader on it.</summary>
    public WorldModule.SceneMission.PlateHold Plate { get; } = new();

    // Only on the open maps: a dungeon's floor is cleared by the team's own chase, whatever it stands on.
    public Vector2? HeldPlate(IBehaviorActor leader) =>
        team.CurrentDungeonType() is null ? Plate.Point(leader.Position, team.Captain is { IsAlive: true }, Steering) : null;

    public bool BlocksHeldPlate(Vector2 plate, Vector2 point) => WorldModule.SceneMission.PlateHold.Blocks(plate, point);

    /// <summary>WASD and the arrow keys as a steering direction.</summary>
    public static Vector2 Keyboard()
    {
        var move = Vector2.Zero;
        if (Input.GetKey(Key.Left) || Input.GetKey(Key.A)) move.X -= 1;
        if (Input.GetKey(Key.Right) || Input.GetKey(Key.D)) move.X += 1;
        if (Input.GetKey(Key.Up) || Input.GetKey(Key.W)) move.Y += 1;
        if (Input.GetKey(Key.Down) || Input.GetKey(Key.S)) move.Y -= 1;
        return move == Vector2.Zero ? move : Vector2.Normalize(move);
    }
}
