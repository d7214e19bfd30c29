using Engine.Rendering;

namespace PlayThrough;

public sealed partial class AutoPlay
{
    private readonly List<Renderer> _renderers = new();
    private readonly Dictionary<string, int> _fightPictureTries = new(StringComparer.Ordinal);
    /// <summary>Frames a fight's picture waits for the team and a monster to be on screen together before the run fails.</summary>
    public const int FightPictureFrames = 900;

    /// <summary>
    /// Takes a fight's picture once it shows the fight (see <see cref="FightPictureWrong"/>): true once taken; false
    /// while it waits for a frame that does, failing the run past <see cref="FightPictureFrames"/>.
    /// </summary>
    private bool ShootFight(string name)
    {
        var tries = _fightPictureTries[name] = _fightPictureTries.GetValueOrDefault(name) + 1;
        if (FightPictureWrong(name, log: tries == 1 || tries >= FightPictureFrames) is { } wrong)
        {
            if (tries >= FightPictureFrames) End(Result.Failed, $"{wrong} for {FightPictureFrames} frames");
            return false;
        }
        Shoot(name);
        return true;
    }

    /// <summary>
    /// A fight's picture shows the fight: at least one of the team and one of the monsters it fights drawn inside the
    /// screen in the frame it was taken from (the renderer marks what it drew there), and nothing covering the field.
    /// Checked headless too, where no picture is written. Null when it holds, else what is wrong.
    /// </summary>
    private string? FightPictureWrong(string name, bool log = true)
    {
        var world = GameEntry.World;
        GatherBuildings();
        int team = 0, teamDrawn = 0, foes = 0, foesDrawn = 0, foesUnder = 0;
        if (world?.Comps.Find<TamselScript.Role.TeamEntry>() is { } entry)
            foreach (var member in entry.Members)
                if (((TamselScript.WorldModule.Entity.IRoleEntity)member).Creature?.Object is { } body)
                {
                    team++;
                    if (DrawnInView(body)) teamDrawn++;
                }
        if (world?.Comps.Find<EnemySystem>() is { } enemies)
            for (var i = 0; i < enemies.Enemies.Count; i++)
                if (enemies.Enemies[i] is { IsAlive: true, Creature.Object: { } body })
                {
                    foes++;
                    if (DrawnInView(body)) foesDrawn++;
                    else if (DrawnInView(body, coveredToo: true)) foesUnder++;
                }
        var cover = _hand.Cover();
        var wrongNow = teamDrawn == 0 || foesDrawn == 0 || cover is not null;
        if (log || !wrongNow) EngineLog.Info($"autoplay: frame {_frame}: the {name} picture shows {teamDrawn} of the team's {team} and {foesDrawn} of {foes} monsters drawn in view{(foesUnder > 0 ? $" ({foesUnder} more drawn under the HUD or behind a building)" : "")}; {(cover is null ? "nothing over the field" : "covered by " + cover)}");
        if (teamDrawn == 0) return $"the {name} picture shows none of the team's {team}";
        if (foesDrawn == 0) return $"the {name} picture shows none of the {foes} monsters{(foesUnder > 0 ? $" ({foesUnder} drawn under the HUD or behind a building)" : "")}";
        if (cover is not null) return $"the {name} picture has {cover} over the field";
        return null;
    }

    /// <summary>
    /// Whether a body drew on the screen in the last frame where a player sees it: not under the HUD's panels, the
    /// minimap or a bar (the renderer says what the screen's overlays drew over the spot), nor behind a building or
    /// hut drawn over it; with <paramref name="coveredToo"/>, anywhere on the screen.
    /// </summary>
    private bool DrawnInView(SceneObject body, bool coveredToo = false)
    {
        var rendering = Engine.EngineRuntime.Current.Rendering;
        body.GetComponentsInChildren(_renderers);
        foreach (var r in _renderers)
            if (coveredToo ? rendering.DrewInView(r) : rendering.DrewUnhidden(r, _buildingParts)) return true;
        return false;
    }

    private readonly List<Renderer> _buildingParts = new(), _partsOfOne = new();

    /// <summary>What the map's buildings and huts draw: a body behind one of them is not seen.</summary>
    private void GatherBuildings()
    {
        _buildingParts.Clear();
        if (TamselScript.WorldModule.Building.BuildingSystem.Current is not { } buildings) return;
        foreach (var building in buildings.Buildings)
        {
            if (building.Behaviour?.SceneObject is not { } drawn) continue;
            drawn.GetComponentsInChildren(_partsOfOne);
            _buildingParts.AddRange(_partsOfOne);
        }
    }
}
