using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Logging;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using Main;
using TamselFramework;
using TamselScript.Data;

namespace TamselScript.UI;

/// <summary>
/// The helpers every screen uses: localized texts, colour tags and count colours, the short number format, sprites
/// from atlases (cached for the life of the app), icons by Sys_Icon id, the grey look, and the common tips, choice
/// dialog and server-error notice.
/// </summary>
public static class UIExtension
{
    public const string EmptyAtlasError = "加载图集为空，请检查配置";
    public const string GrayMaterialName = "UIGrayMaterial";
    public const string ToolPoseClip = "LeadRole_GetItem";
    public const string TopBarFormName = "FormTopBar";

    public static readonly Color EnoughColor = Color.FromFloats(0.43921569f, 1f, 0.38039219f, 1f);
    public static readonly Color NoneColor = Color.FromFloats(1f, 0.18396230f, 0.18396230f, 1f);
    public static readonly Color SomeColor = Color.FromFloats(1f, 1f, 1f, 1f);

    /// <summary>Colour texts by item quality 0 to 7.</summary>
    public static readonly IReadOnlyList<string> QualityColors =
        ["#000000", "#cbdbfc", "#cbdbfc", "#b900ff", "#ff6700", "#000000", "#000000", "#000000"];

    /// <summary>Sys_StringId ids of the server error notices; any other code shows 30110.</summary>
    public static readonly IReadOnlyDictionary<int, int> ServerErrorTexts = new Dictionary<int, int>
    {
        [4006] = 30109, [4031] = 30112, [4030] = 30116, [6002] = 30115, [6003] = 30118,
    };

    public const int UnknownServerErrorText = 30110;

    private static readonly CultureInfo s_numbers = CultureInfo.GetCultureInfo("en-US");
    private static readonly Dictionary<string, Asset[]> s_atlasCache = new(StringComparer.Ordinal);
    private static EngineRuntime? s_cacheRuntime;

    /// <summary>How many of an item the player owns (the item facade's count); nothing owned until it is set.</summary>
    public static Func<int, long> GetItemCount { get; set; } = [Main.StandIn] static (_) => 0;

    // ---- Texts ----

    /// <summary>The text of an id in the current language; "" when Sys_StringId has no such row.</summary>
    public static string GetString(int id) => Sys_StringIdDBModel.GetString(id);

    public static string Localize(int id) => GetString(id);

    public const int LevelShortTextId = 55008, LevelTextId = 55009;

    /// <summary>A level as a badge shows it ("Lv5"), in the language in use.</summary>
    public static string LevelShort(int level) => LevelFormat(LevelShortTextId, "Lv{0}", level);

    /// <summary>A level as a title shows it ("Lv.5"), in the language in use.</summary>
    public static string LevelText(int level)
    {
        // Every monster's bar writes its level as it comes: the texts are kept while the language's form stays.
        var format = GetString(LevelTextId);
        lock (s_levelTexts)
        {
            if (!ReferenceEquals(format, s_levelTextsOf))
            {
                s_levelTexts.Clear();
                s_levelTextsOf = format;
            }
            if (s_levelTexts.TryGetValue(level, out var kept)) return kept;
            if (s_levelTexts.Count >= LevelTextsKept) s_levelTexts.Clear();
            return s_levelTexts[level] = string.Format(CultureInfo.InvariantCulture, format.Length == 0 ? "Lv.{0}" : format, level);
        }
    }

    /// <summary>Level titles kept, at most.</summary>
    public const int LevelTextsKept = 256;

    private static readonly Dictionary<int, string> s_levelTexts = new();
    private static string? s_levelTextsOf;

    private static string LevelFormat(int textId, string fallback, int level)
    {
        var format = GetString(textId);
        return string.Format(CultureInfo.InvariantCulture, format.Length == 0 ? fallback : format, level);
    }

    public static string GetRoleName(Proto_RoleConfigEntity? row) => row is null ? "" : GetString(row.NameId);
    public static string GetRoleDesc(Proto_RoleConfigEntity? row) => row is null ? "" : GetString(row.DescId);

    public static string ColorText(string text, string colour) => "<color=" + colour + ">" + text + "</color>";

    /// <summary>Green when enough is owned (also when nothing is needed), red when none, white in between.</summary>
    public static Color GetEnoughColor(int itemId, long needed)
    {
        var owned = GetItemCount(itemId);
        if (owned >= needed) return EnoughColor;
        return owned == 0 ? NoneColor : SomeColor;
    }

    public static void SetCountText(Label? text, int itemId, long needed)
    {
        if (text is null) return;
        text.Text = string.Format(s_numbers, "{0}", needed);
        text.Color = GetEnoughColor(itemId, needed);
    }

    /// <summary>999 → "999", 1500 → "1.5K", 999999 → "1000.0K", 2345678 → "2.3M"; negatives stay whole numbers.</summary>
    public static string FormatShortNumber(int n)
    {
        if (n > 999999) return (n / 1000000.0).ToString("0.0", s_numbers) + "M";
        if (n < 1000) return n.ToString(s_numbers);
        return (n / 1000.0).ToString("0.0", s_numbers) + "K";
    }

    // ---- Sprites and icons ----

    public static void LoadSprite(string atlasName, string spriteName, Action<Sprite?>? callback)
    {
        if (string.IsNullOrEmpty(atlasName))
        {
            GameEntry.LogError(LogCategory.Framework, EmptyAtlasError);
            return;
        }
        LoadSpriteFromAtlas(atlasName, spriteName, callback);
    }

    public static void LoadActorSprite(string atlasName, string spriteName, Action<Sprite?>? callback) => LoadSprite(atlasName, spriteName, callback);

    /// <summary>
    /// The sprite from the atlas's bundle: at once when the atlas is cached, otherwise once the bundle is loaded (all its
    /// objects are then cached under the atlas name; when another load filled the cache first, that one is kept).
    /// </summary>
    public static void LoadSpriteFromAtlas(string atlasName, string spriteName, Action<Sprite?>? callback) =>
        LoadSpriteFromAtlas(atlasName, spriteName, callback, static (then, sprite) => then?.Invoke(sprite));

    /// <summary>As the callback form, with what the callback needs handed to it: no closure unless a load starts.</summary>
    public static void LoadSpriteFromAtlas<TState>(string atlasName, string spriteName, TState state, Action<TState, Sprite?> callback)
    {
        if (FindCached(atlasName) is { } cached)
        {
            callback(state, FindSpriteInAtlas(cached, spriteName));
            return;
        }
        var path = DataTableManager.Instance?.Sys_AtlasPath?.GetPath(atlasName) ?? "";
        var loader = GameEntry.UI?.Resources;
        if (loader is null || path.Length == 0) return;
        var entity = loader.GetAssetEntity(path);
        if (entity is null) return;
        LoadBundleThen(loader, entity.AssetBundleName, atlasName, spriteName, state, callback);
    }

    // Apart from the checks before it: a closure over the parameters is made at the entry of the method that holds it,
    // also when no load can start.
    private static void LoadBundleThen<TState>(ResourceLoaderManager loader, string bundleName, string atlasName, string spriteName, TState state,
        Action<TState, Sprite?> callback)
    {
        loader.LoadAssetBundleAsync(bundleName, null, bundle =>
        {
            if (bundle is null) return;
            var objects = bundle.GetAllAssetNames().Select(n => bundle.LoadAsset(n)).Where(a => a is not null).ToArray()!;
            var cache = Cache();
            if (!cache.TryGetValue(atlasName, out var kept)) cache[atlasName] = kept = objects!;
            callback(state, FindSpriteInAtlas(kept, spriteName));
        });
    }

    public static Sprite? FindCachedSprite(string atlasName, string spriteName) =>
        FindCached(atlasName) is { } objects ? FindSpriteInAtlas(objects, spriteName) : null;

    public static Sprite? FindSpriteInAtlas(IReadOnlyList<Asset?> objects, string spriteName)
    {
        // Indexed: an array seen through the interface would hand out a new enumerator per look-up.
        for (var i = 0; i < objects.Count; i++)
            if (objects[i] is Sprite s && s.Name == spriteName) return s;
        EngineLog.Warning("图片名:" + spriteName + ";在图集中找不到");
        return null;
    }

    /// <summary>Whether an atlas is in the cache (loaded once for the life of the app).</summary>
    public static bool IsAtlasCached(string atlasName) => FindCached(atlasName) is not null;

    private static Asset[]? FindCached(string atlasName) => Cache().TryGetValue(atlasName, out var a) ? a : null;

    private static Dictionary<string, Asset[]> Cache()
    {
        // Sprites hold textures of one engine runtime; a new runtime (a test, a restart) starts with an empty cache.
        var runtime = EngineRuntime.Current;
        if (!ReferenceEquals(runtime, s_cacheRuntime))
        {
            s_atlasCache.Clear();
            s_cacheRuntime = runtime;
        }
        return s_atlasCache;
    }

    /// <summary>The icon's UI sprite into the image; nothing for id 0 or an icon without a row (the look-up logs it).</summary>
    public static void SetIcon(Image? image, int iconId)
    {
        if (iconId == 0) return;
        var row = DataTableManager.Instance?.Sys_Icon?.Get(iconId);
        if (row is null) return;
        // A cached atlas (it was found by its path when it was loaded) sets the sprite at once, making no callback.
        if (!string.IsNullOrEmpty(row.UiAtlas) && FindCached(row.UiAtlas) is { } cached)
        {
            SetSprite(image, FindSpriteInAtlas(cached, row.UiSprite));
            return;
        }
        LoadSpriteInto(image, row.UiAtlas, row.UiSprite);
    }

    // Apart from the fast path above: the callback's captured image would be made on entry to the method.
    private static void LoadSpriteInto(Image? image, string atlasName, string spriteName) =>
        LoadSprite(atlasName, spriteName, s => SetSprite(image, s));

    public static void LoadIcon(int iconId, Action<Sprite?>? callback)
    {
        var row = DataTableManager.Instance?.Sys_Icon?.Get(iconId);
        if (row is null) return;
        LoadSprite(row.UiAtlas, row.UiSprite, callback);
    }

    /// <summary>As the callback form, with what the callback needs handed to it: no closure unless a load starts.</summary>
    public static void LoadIcon<TState>(int iconId, TState state, Action<TState, Sprite?> callback)
    {
        if (DataTableManager.Instance?.Sys_Icon?.Get(iconId) is not { } row) return;
        if (string.IsNullOrEmpty(row.UiAtlas))
        {
            GameEntry.LogError(LogCategory.Framework, EmptyAtlasError);
            return;
        }
        LoadSpriteFromAtlas(row.UiAtlas, row.UiSprite, state, callback);
    }

    /// <summary>Like <see cref="LoadIcon(int, Action{Sprite})"/>, but an icon without a row passes nothing and logs nothing.</summary>
    public static void TryLoadIcon(int iconId, Action<Sprite?>? callback)
    {
        var row = DataTableManager.Instance?.Sys_Icon?.Get(iconId, log: false);
        if (row is null) return;
        LoadSprite(row.UiAtlas, row.UiSprite, callback);
    }

    public static void LoadItemIcon(int itemId, Action<Sprite?>? callback)
    {
        if (itemId == 0) return;
        var item = DataTableManager.Instance?.Sys_ItemId?.Get(itemId);
        if (item is null) return;
        LoadIcon(item.IconId, callback);
    }

    /// <summary>As the callback form, with what the callback needs handed to it: no closure unless a load starts.</summary>
    public static void LoadItemIcon<TState>(int itemId, TState state, Action<TState, Sprite?> callback)
    {
        if (itemId == 0) return;
        var item = DataTableManager.Instance?.Sys_ItemId?.Get(itemId);
        if (item is null || DataTableManager.Instance?.Sys_Icon?.Get(item.IconId) is not { } row) return;
        if (string.IsNullOrEmpty(row.UiAtlas))
        {
            GameEntry.LogError(LogCategory.Framework, EmptyAtlasError);
            return;
        }
        LoadSpriteFromAtlas(row.UiAtlas, row.UiSprite, state, callback);
    }

    public static void SetWorldIcon(SpriteRenderer? renderer, int iconId)
    {
        var row = DataTableManager.Instance?.Sys_Icon?.Get(iconId);
        if (row is null) return;
        // A cached atlas is the common case (every drop sets one): it needs no callback.
        if (!string.IsNullOrEmpty(row.WorldAtlas) && FindCached(row.WorldAtlas) is { } cached)
            SetRendererSprite(renderer, FindSpriteInAtlas(cached, row.WorldSprite));
        else LoadWorldIcon(renderer, row.WorldAtlas, row.WorldSprite);
    }

    private static void LoadWorldIcon(SpriteRenderer? renderer, string atlas, string sprite)
    {
        if (string.IsNullOrEmpty(atlas))
        {
            LoadSprite(atlas, sprite, null);
            return;
        }
        // The renderer goes with the load: a drop whose atlas cannot load makes no callback per piece.
        LoadSpriteFromAtlas(atlas, sprite, renderer, static (r, s) => SetRendererSprite(r, s));
    }

    public static void SetSprite(Image? image, Sprite? sprite)
    {
        if (image is not null && EngineObject.IsAlive(image)) image.Sprite = sprite;
    }

    public static void SetRendererSprite(SpriteRenderer? renderer, Sprite? sprite)
    {
        if (renderer is not null && EngineObject.IsAlive(renderer)) renderer.Sprite = sprite;
    }

    /// <summary>On: the grey material of Sys_AtlasPath "UIGrayMaterial" (the image stays as it is without that row); off: the default look.</summary>
    public static void SetGray(Image? image, bool on)
    {
        if (image is null) return;
        if (!on)
        {
            image.Material = null;
            return;
        }
        var path = DataTableManager.Instance?.Sys_AtlasPath?.GetPath(GrayMaterialName) ?? "";
        if (path.Length == 0) return;
        image.Material = GameEntry.UI?.Resources?.LoadMainAsset<UIMaterial>(path) ?? UIMaterial.Grey;
    }

    // ---- Tips and dialogs ----

    public static void ShowTips(TipsKind kind, int textId, int itemId, int count) => GetOrOpen<FormTips>()?.ShowTip(kind, textId, itemId, count);

    /// <summary>
    /// An area's or a safe place's name as the team walks in. It tells about the map, so it is not shown over a form
    /// or a guide: it would cover them, and be stale once they are gone.
    /// </summary>
    public static void ShowMapTips(int textId)
    {
        if (GameEntry.MapCovered()) return;
        ShowTips(TipsKind.MapTips, textId, 0, 0);
    }

    /// <summary>
    /// What a spot or a box the team stands by says (its offer, a monster in the way): about the map, like the map
    /// tip, so not shown over a form or a guide, and gone when a form opens over it.
    /// </summary>
    public static void ShowWorldTip(int textId)
    {
        if (GameEntry.MapCovered()) return;
        GetOrOpen<FormTips>()?.ShowWorldTip(textId);
    }

    public static void ShowItemTips(int itemId, int count)
    {
        var tip = DataTableManager.Instance?.Sys_ItemId?.Get(itemId)?.TipTextId ?? 0;
        if (tip > 0) ShowTips(TipsKind.ItemTips, tip, itemId, count);
    }

    public static void ShowEquipTips(int itemId)
    {
        var tip = DataTableManager.Instance?.Sys_ItemId?.Get(itemId)?.TipTextId ?? 0;
        if (tip > 0) ShowTips(TipsKind.Equips, tip, itemId, 1);
    }

    public static void ShowTipsWithArg(int textId, object? argument) => GetOrOpen<FormTips>()?.ShowCommonTip(textId, argument);

    public static void ShowFormattedTips(int textId, object? argument) => ShowTipsWithArg(textId, argument);

    public static void ShowTipsText(string text) => GetOrOpen<FormTips>()?.ShowCommonText(text);

    /// <summary>One question at a time: an existing choice dialog is closed and a new one opened.</summary>
    public static FormChoosenTips? ShowChoiceTips(ChoiceLayout layout, int textId, Action? yes, Action? no)
    {
        var ui = GameEntry.UI;
        ui?.GetForm<FormChoosenTips>(nameof(FormChoosenTips))?.Close();
        var form = ui?.OpenFormOfType<FormChoosenTips>();
        if (form is null) return null;
        form.SetTipText(textId);
        form.SetLayout(layout, yes, no);
        return form;
    }

    public static FormChoosenTips_Network? ShowServerErrorTips(int errorCode, Action? ok)
    {
        EngineLog.Info(string.Format(CultureInfo.InvariantCulture, "ShowServerErrorTips errorCode >>{0}", errorCode));
        if (DataTableManager.Instance is null)
        {
            EngineLog.Info("DataTable not init");
            return null;
        }
        var ui = GameEntry.UI;
        ui?.GetForm<FormChoosenTips_Network>(nameof(FormChoosenTips_Network))?.Close();
        var form = ui?.OpenFormOfType<FormChoosenTips_Network>();
        if (form is null) return null;
        form.SetTipText(ServerErrorTexts.TryGetValue(errorCode, out var id) ? id : UnknownServerErrorText);
        form.SetConfirm(ok);
        return form;
    }

    /// <summary>The tip that a tool is needed, with the leader's pose when asked (see <see cref="ToolNeededTip"/>).</summary>
    public static void ShowToolNeededTip(int toolItemId, bool playPose, int mode) => ToolNeededTip.Game.Show(toolItemId, playPose, mode);

    /// <summary>The hero detail of a hero-card item (its hero column names the hero).</summary>
    public static void ShowHeroInfoOfItem(int itemId)
    {
        if (DataTableManager.Instance?.Sys_ItemId?.Get(itemId) is { } row) ShowHeroInfo(ItemModule.ItemTools.LinkIdOf(row));
    }

    /// <summary>
    /// The hero detail in preview: the owned hero of the config id, else a new level-0 record of it. A detail form
    /// that already exists is closed and opened again on the next frame, so it shows the new hero from the start.
    /// </summary>
    public static void ShowHeroInfo(int heroConfigId)
    {
        if (GameEntry.UI is not { } ui) return;
        var hero = UserMgr.Current is { } users && users.TryGetHeroByConfigId(heroConfigId, out var owned) && owned is not null
            ? owned
            : new HeroData(0, heroConfigId, 0);
        void Open() => ui.OpenFormOfType<FormHeroInfo>()?.ShowHero(hero, false, true);
        if (ui.GetForm<FormHeroInfo>(nameof(FormHeroInfo)) is { } existing)
        {
            existing.Close();
            if (GameEntry.Time is { } time) time.RunNextFrame(Open);
            else Open();
            return;
        }
        Open();
    }

    /// <summary>Switches the canvas of the top bar (open or pooled); nothing when it does not exist.</summary>
    public static void SetTopBarVisible(bool visible)
    {
        var bar = GameEntry.UI?.GetForm<UIBase>(TopBarFormName);
        if (bar?.FormCanvas is { } canvas) canvas.Enabled = visible;
    }

    // ---- Animation and geometry ----

    /// <summary>Plays the named clip on the object's clip animation, when it has one.</summary>
    public static void PlayAnimation(SceneObject? obj, string clipName) => obj?.GetComponent<Engine.Animation.ClipAnimation>()?.Play(clipName);

    public static void PlayAnimatorState(SceneObject? obj, string state) => obj?.GetComponent<UIAnimator>()?.Play(state);

    /// <summary>The world position of the rectangle's centre.</summary>
    public static Vector2 GetRectCenterWorld(RectTransform rt)
    {
        var r = rt.Rect;
        var p = rt.TransformPoint(new Vector3(r.X + r.Width / 2f, r.Y + r.Height / 2f, 0f));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A speech bubble over an entity on the drops overlay (opened when it is not yet).</summary>
    public static void ShowPopupText(int entityId, System.Numerics.Vector3 position, string text)
    {
        var ui = GameEntry.UI;
        if (ui is null) return;
        // A closed overlay (left behind by a map switch) opens again rather than taking a bubble nobody sees.
        var form = ui.GetForm<FormDrops>(FormDrops.FormName) is { } open && open.IsActive() ? open : ui.OpenFormOfType<FormDrops>();
        form?.ShowPopupText(entityId, position, text);
    }

    /// <summary>The scene camera's screen point of a world position, in canvas units.</summary>
    public static Vector2 WorldToCanvasPoint(Vector3 world, Canvas canvas)
    {
        var camera = GameEntry.Instance?.SceneCamera ?? Camera.Main;
        if (camera is null) return Vector2.Zero;
        var screen = camera.WorldToScreen(world);
        var k = canvas.ScaleFactor > 0 ? canvas.ScaleFactor : 1f;
        return screen / k;
    }

    private static T? GetOrOpen<T>() where T : UIBase
    {
        var ui = GameEntry.UI;
        if (ui is null) return null;
        return ui.GetForm<T>(typeof(T).Name) ?? ui.OpenFormOfType<T>();
    }
}
