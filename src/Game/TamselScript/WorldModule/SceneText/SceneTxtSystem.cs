/*
 * Entering a map drops whatever labels are left, then builds one sign for each unit that has a
 * table row and no finished mission, and records it under the unit's uid. The mission stream is
 * subscribed after that pass, so its handler finds the table filled. A finish removes the matching
 * signs one by one, while leaving the map ends the subscription and removes the rest. Each sign's
 * text child fills itself in later through SceneItemTxt.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using R3;
using TamselFramework;
using TamselScript.Data;
using TamselScript.Mission;

namespace TamselScript.WorldModule.SceneText;

/// <summary>
/// The text labels of the current map (the map's scene-text units, Map_SceneTxt rows): a wooden sign with its
/// localized text. A label bound to a scene mission is not placed once that mission is finished, and goes when the
/// finish is confirmed while it stands.
/// </summary>
public sealed class SceneTxtSystem : IWorldEnter, IWorldExit
{
    /// <summary>
    /// Keyed by unit uid, not config id, so units sharing a row each keep their own sign. MissionId
    /// 0 means the label is bound to no mission.
    /// </summary>
    private readonly Dictionary<int, (SceneObject Sign, int MissionId)> _labels = new();
    private IDisposable? _finishWatch;

    public WorldCompPriority Priority => WorldCompPriority.Low;
    public IReadOnlyCollection<int> Labels => _labels.Keys;

    public Func<int, IReadOnlyList<ResMapUnit>> MapUnits { get; set; } = static map =>
        WorldManager.Current?.ConfigData.GetMapUnits(MapUnitType.SceneTxt, map) ?? [];

    public void OnWorldEnter(WorldData data)
    {
        Clear();
        var missions = GameEntry.Mission;
        foreach (var unit in MapUnits(data.CurrentMapId))
        {
            var row = DataTableManager.Instance?.Map_SceneTxt?.Get(unit.ConfigID);
            if (row is null) continue;
            // Without a mission module the test yields null, not true, so a bound label is still
            // placed.
            if (row.SceneMissionId != 0 && missions?.IsFinished(row.SceneMissionId) == true) continue;
            _labels[unit.Uid] = (Build(unit, row, data.RootEntities), row.SceneMissionId);
        }
        _finishWatch = missions?.FinishedMissionId.Subscribe(OnMissionFinished);
    }

    private void OnMissionFinished(int missionId)
    {
        // Every mission's finish comes here: the table is walked as it is (a removal does not break the walk).
        foreach (var (uid, label) in _labels)
        {
            if (label.MissionId != missionId) continue;
            if (EngineObject.IsAlive(label.Sign)) SceneObject.Destroy(label.Sign);
            _labels.Remove(uid);
        }
    }

    private static SceneObject Build(ResMapUnit unit, Map_SceneTxtEntity row, Transform? parent)
    {
        var sign = new SceneObject($"SceneTxt_{unit.Uid}");
        if (parent is not null) sign.Transform.SetParent(parent, false);
        // Set after the parenting, so the unit's point is the sign's world position even under an
        // offset root.
        sign.Transform.Position = new Vector3(unit.WorldPoint, 0);
        // The parts take consecutive orders to stack: with 40 here, post 40, board 41, face 42,
        // text 43.
        var order = LandArt.OrderAt(unit.WorldPoint.Y);
        LandArt.Rect(sign.Transform, "Post", new Vector2(0, 0.3f), new Vector2(0.08f, 0.6f), new Color(110, 74, 42), order);
        LandArt.Rect(sign.Transform, "Board", new Vector2(0, 0.72f), new Vector2(2.3f, 0.42f), new Color(150, 104, 60), order + 1);
        LandArt.Rect(sign.Transform, "Face", new Vector2(0, 0.72f), new Vector2(2.2f, 0.34f), new Color(196, 150, 96), order + 2);
        var textObj = new SceneObject("Text");
        textObj.Transform.SetParent(sign.Transform, false);
        textObj.Transform.LocalPosition = new Vector3(0, 0.72f, 0);
        var text = textObj.AddComponent<TextRenderer>();
        text.FontSize = 0.15f;
        text.Color = new Color(50, 30, 16);
        text.SortingOrder = order + 3;
        var label = textObj.AddComponent<SceneItemTxt>();
        // Looks the row up at each refresh, so a language change fetches a new string; a missing
        // row gives null, which the label shows as empty.
        label.DataGetter = static id => DataTableManager.Instance?.Map_SceneTxt?.Get(id) is { } r ? UI.UIExtension.GetString(r.TextId) : null;
        label.ConfigID = row.Id;
        // Needed because ConfigID is still 0 if OnEnable runs during AddComponent, and OnEnable
        // schedules nothing for 0.
        label.RefreshLater();
        return sign;
    }

    public void OnWorldExit(WorldData data) => Clear();

    private void Clear()
    {
        _finishWatch?.Dispose();
        _finishWatch = null;
        foreach (var (sign, _) in _labels.Values)
            if (EngineObject.IsAlive(sign)) SceneObject.Destroy(sign);
        _labels.Clear();
    }
}
