using Engine.Effects;
using Engine.Objects;
using Engine.Rendering;
using TamselFramework;
using TamselScript.Data;
using Color = Engine.Rendering.Color;

namespace TamselScript.Battle;

/// <summary>
/// Tints an actor's sprites through one shared colour material per render queue: timed colour effects of
/// Sys_DisplayData rows by priority (a lower one is refused while a higher one shows), reset once their time is up,
/// and the outline on the first sprite.
/// </summary>
public sealed class ActorChangeColorComp : Behaviour, IActorColor
{
    public const string MaterialKey = "Rerediv_ColorGradation_HSV";

    private static readonly string[] s_colorNames = ["hand2", "hand1", "head", "body", "Main", "Stump", "MainMineral", "idle"];
    /// <summary>The colour material of each render queue, shared by every actor of that queue.</summary>
    public static Dictionary<int, Material> SkinMatDictionary { get; } = new();

    private readonly PriorityColorFlash _flash = new();
    private int _frameCounter;

    public int RenderQueue { get; private set; } = 3000;
    public int Priority => _flash.Priority;
    public ColorLook Current => _flash.Current;
    public IReadOnlyList<Renderer> Renderers => _flash.Renderers;
    /// <summary>The clock of the colour effects' ends (game time unless replaced).</summary>
    public Func<double> Now { get; set; } = static () => Engine.Timing.Time.TimeSinceStart;

    public void Init(CreateType kind, int templateId, bool colorVariant)
    {
        SetRenderQueue(kind, templateId, colorVariant);
        SetupMaterials(kind);
    }

    /// <summary>Monsters of a colour variant sort by their template; the other drawn kinds share queue 3000.</summary>
    public void SetRenderQueue(CreateType kind, int templateId, bool colorVariant)
    {
        if (kind is CreateType.Monster or CreateType.Team or CreateType.Collect)
            RenderQueue = kind == CreateType.Monster && colorVariant ? 3000 + templateId % 100 - 100 : 3000;
        else if (kind == CreateType.Summon) RenderQueue = 3000;
    }

    /// <summary>The named body sprites (or those on "ColorsLayer") take the shared colour material.</summary>
    // Kept for the look-up: a drop sets its materials up each time it lands.
    private readonly List<SpriteRenderer> _children = new();

    public void SetupMaterials(CreateType kind)
    {
        if (kind == CreateType.Building) return;
        if (!SkinMatDictionary.TryGetValue(RenderQueue, out var material))
        {
            material = new Material(Shaders.ColorGradation) { RenderQueue = RenderQueue };
            SkinMatDictionary[RenderQueue] = material;
        }
        _flash.ClearRenderers();
        SceneObject.GetComponentsInChildren(_children);
        foreach (var r in _children)
        {
            if (!r.SceneObject.ActiveInHierarchy) continue;
            if (Array.IndexOf(s_colorNames, r.SceneObject.Name) < 0 && r.SceneObject.Layer != SceneObjectUtil.LayerOf("ColorsLayer")) continue;
            r.SharedMaterial = material;
            _flash.Add(r);
        }
        _children.Clear();
    }

    public void PlayColorEffect(int id)
    {
        if (_flash.Renderers.Count == 0 || DataTableManager.Instance?.Sys_DisplayData?.Get(id, log: false) is not { } row) return;
        _flash.Play(LookOf(row), row.Priority, row.ColorDuration, Now());
    }

    /// <summary>A display row's colour look: its colour (six hex digits, alpha 1), type, grey scale, value and saturation.</summary>
    public static ColorLook LookOf(Sys_DisplayDataEntity row) =>
        new(Color.TryParseHex(row.Color, out var c) ? new Color(c.R, c.G, c.B, 255) : Color.White, row.ColorType, row.GrayScale, row.ColorValue, row.Saturation);

    public void ResetColor() => _flash.Reset();

    public void SetOutline(bool on) => _flash.SetOutline(on);

    protected override void OnLateUpdate()
    {
        if (_flash.Renderers.Count == 0) return;
        if (++_frameCounter <= 10) return;
        _frameCounter = 0;
        _flash.Update(Now());
    }
}
