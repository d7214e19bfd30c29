using System.Numerics;
using Engine.Rendering;
using TamselScript.CameraModule;
using TamselScript.WorldModule;

namespace Game.Tests.TamselScript.WorldModule;

/// <summary>
/// The camera keeps the leader and the monsters it frames out from under the HUD's panels (a dungeon's counters in the
/// top left, its minimap in the top right, the top bar): it moves the least it takes, and not at all when that would
/// push a framed body out of view or under another panel.
/// </summary>
public sealed class HudClearanceTests
{
    private static readonly Vector2 Screen = new(540, 960);
    private static readonly Vector2 Half = new(CameraManager.FieldLensSize * 540f / 960f, CameraManager.FieldLensSize);
    private static readonly Vector2 Centre = new(4f, -2f);

    // A dungeon's HUD at 540x960 as drawn (pixels, origin bottom left): the top bar, the two counters on the left, the minimap.
    private static readonly RectF[] Panels =
    [
        new(0, 847, 540, 113), new(12, 652, 225, 83), new(12, 600, 225, 45), new(432, 760, 96, 77),
    ];

    private static float Unit => 2f * Half.Y / Screen.Y;

    // The feet of a body drawn with its feet at a screen pixel, the camera on the centre.
    private static Vector2 At(float x, float y) => Centre + (new Vector2(x, y) - Screen / 2f) * Unit;

    // The body's box on the screen of a camera on the centre.
    private static RectF OnScreen(Vector2 feet, Vector2 centre)
    {
        var p = Screen / 2f + (feet - centre) / Unit;
        return new RectF(p.X - HudClearance.BodyHalfWidth / Unit, p.Y, 2f * HudClearance.BodyHalfWidth / Unit, HudClearance.BodyHeight / Unit);
    }

    private static bool Under(RectF body) => Panels.Any(p => p.Overlaps(body));

    private static bool InView(RectF body) => body.X >= 0 && body.Y >= 0 && body.XMax <= Screen.X && body.YMax <= Screen.Y;

    public static TheoryData<string, Vector2[], bool> Cases => new()
    {
        // The boss fight's picture: the boss up-left under the damage and floor counters, the leader below the middle.
        { "boss under the counters", [At(270, 360), At(178, 610)], true },
        { "leader under the minimap", [At(470, 770)], true },
        { "monster at the right edge, clear", [At(300, 420), At(500, 400)], false },
        // Out from under the full-width top bar only by moving the view down, which takes the leader at its foot out.
        { "under the top bar, leader at the foot", [At(270, 4), At(300, 860)], false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Framed_bodies_are_brought_out_from_under_the_panels_when_the_view_allows(string name, Vector2[] feet, bool moves)
    {
        var centre = HudClearance.KeepClear(Centre, feet, Half, Screen, Panels);

        Assert.True(moves == (centre != Centre), $"{name}: the centre went to {centre} from {Centre}");
        Assert.True(Vector2.Distance(centre, Centre) <= HudClearance.Most + 1e-4f, $"{name}: moved {Vector2.Distance(centre, Centre)}");
        foreach (var f in feet)
        {
            var before = OnScreen(f, Centre);
            var after = OnScreen(f, centre);
            if (InView(before)) Assert.True(InView(after), $"{name}: a body left the view ({after})");
            if (moves) Assert.False(Under(after), $"{name}: a body is still under a panel ({after})");
            else Assert.Equal(Under(before), Under(after));
        }
    }

    [Fact]
    public void Without_panels_or_bodies_the_centre_stays()
    {
        Assert.Equal(Centre, HudClearance.KeepClear(Centre, [At(178, 610)], Half, Screen, []));
        Assert.Equal(Centre, HudClearance.KeepClear(Centre, [], Half, Screen, Panels));
    }

    /// <summary>
    /// A slime walking along the hub's left column in a wide window: the camera leaned away to keep it beside the
    /// column, and once the slime had walked past the column's middle the other way out (past the column's far edge)
    /// came out shorter, so the camera swung across and, easing over, carried the slime under the column (its damage
    /// numbers rose from under the gift button). Measured from where the camera stands, the side it is freed to holds
    /// while the view allows.
    /// </summary>
    [Fact]
    public void A_monster_walking_along_a_column_is_not_swung_across_it_by_the_easing_camera()
    {
        var screen = new Vector2(1280, 720);
        var half = new Vector2(CameraManager.FieldLensSize * 1280f / 720f, CameraManager.FieldLensSize);
        // The hub's HUD at 1280x720 as drawn: the top strip, the left column, the right column.
        RectF[] panels = [new(0, 590.625f, 1280, 129.375f), new(379, 341.25f, 54, 202.5f), new(786.25f, 333, 115.875f, 254.25f)];
        var unit = 2f * half.Y / screen.Y;
        var leader = new Vector2(0.4f, -1.2f);
        var framing = leader + new Vector2(0f, 1.2f);
        // The follow camera's easing: most of the way in a quarter second.
        const float dt = 1f / 60f, damping = 0.25f;
        var k = 1f - MathF.Pow(0.01f, dt / damping);
        var monster = new Vector2(-0.92f, 0.5f);
        var shown = framing;
        var under = new List<string>();
        for (var frame = 0; frame < 120; frame++)
        {
            monster.X -= 0.6f * dt;
            var target = HudClearance.KeepClear(framing, [new HudClearance.Body(leader), new HudClearance.Body(monster)], half, screen, panels, shown: shown);
            shown += (target - shown) * k;
            var p = screen / 2f + (monster - shown) / unit;
            var body = new RectF(p.X - HudClearance.BodyHalfWidth / unit, p.Y, 2f * HudClearance.BodyHalfWidth / unit, HudClearance.BodyHeight / unit);
            if (panels.Any(r => r.Overlaps(body)) && under.Count < 6) under.Add($"frame {frame}: monster at {monster.X:0.00}, camera {shown.X - leader.X:0.00} off the leader (aims {target.X - leader.X:0.00}), body {body.X:0}..{body.XMax:0}");
        }
        Assert.True(under.Count == 0, "the walking monster went under the column:\n" + string.Join("\n", under));
    }
}
