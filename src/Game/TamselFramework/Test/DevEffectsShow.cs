/*
 * Builds an effects demo in OnStart, one helper per area, and then drives it from OnUpdate with a
 * clock summed from frame deltas. The helpers fill the fields that the update step reads: figures
 * with labels, particle systems, the lamp, the line renderer and the bolt frames. The tweens, the
 * timeline and the button run by themselves once set up. The timeline's clips reach back into this
 * component to write the beat label, the marker's scale and CurrentBeat. Pictures are computed
 * pixel by pixel in Disc, Star and BoltFrame and uploaded as textures.
 */
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using Engine;
using Engine.Effects;
using Engine.Input;
using Engine.Objects;
using Engine.Rendering;
using Engine.Timeline;
using Engine.Tweening;
using Engine.UI;
using Color = Engine.Rendering.Color;

namespace TamselFramework;

/// <summary>
/// Developer scene of the effects layer, built in code with sprites drawn in code: three figures flashing looks by
/// priority (one outlined), a spark burst and a glowing trail, lightning between two posts, a portrait camera's
/// render texture in the corner, bloom on the main camera, a day-to-night light, a timeline looping three custom
/// clips, and a hexagon button that counts only presses inside the hexagon. F1 shows the console, not this.
/// </summary>
public sealed class DevEffectsShow : Behaviour
{
    public const int PortraitLayer = 9;
    private const float PixelsPerUnit = 32f;

    private readonly List<(PriorityColorFlash Flash, TextRenderer Label)> _figures = new();
    private readonly List<ITexture> _boltFrames = new();
    /// <summary>
    /// Nine points make eight equal segments between the posts; the same buffer is refilled at each
    /// reshaping.
    /// </summary>
    private readonly Vector3[] _bolt = new Vector3[9];
    /// <summary>
    /// The fixed seed repeats the same sequence of bolt shapes in each run.
    /// </summary>
    private readonly Random _random = new(3);
    private ParticleSystem? _burst;
    private ParticleSystem? _trail;
    private Light2D? _lamp;
    private LineRenderer? _lightning;
    private Label? _beatLabel;
    private Label? _hexLabel;
    private SceneObject? _beatMarker;
    private PlayableDirector? _director;
    /// <summary>
    /// Seconds summed from frame deltas. _nextLook and _nextBurst are deadlines on this same clock,
    /// and as they start at 0 the first looks and the first burst come with the first update.
    /// </summary>
    private float _time;
    private float _nextLook;
    private float _nextBurst;
    private int _boltFrame;
    private int _lookStep;
    private int _hexPresses;

    /// <summary>Which clip of the timeline last started (for the developer's eye and for tests).</summary>
    public string CurrentBeat { get; private set; } = "";
    public int HexPresses => _hexPresses;

    protected override void OnStart()
    {
        // The figures, sparks and bolt all need textures made by the device, so nothing is built
        // without one.
        var device = EngineRuntime.Current.Rendering.Device;
        if (device is null) return;
        var main = Camera.Main;
        if (main is not null)
        {
            // Reuses the camera's post effects if it already has them, so its settings are changed
            // in place; without a main camera the scene is built without bloom.
            var post = main.SceneObject.GetOrAddComponent<CameraPostEffects>();
            post.Settings.Bloom = true;
            post.Settings.BloomThreshold = 0.6f;
            post.Settings.BloomIterations = 3;
        }
        BuildFigures(device);
        BuildParticles(device);
        BuildLightning(device);
        BuildLights();
        BuildUi(device);
        // Comes after BuildUi so that the label and marker the clips write to already exist when
        // the director starts to play.
        BuildTimeline();
    }

    private void BuildFigures(IGraphicsDevice device)
    {
        // 32 pixels at 32 per unit make a figure one unit wide; the gap of 2 cuts the disc's
        // radius from 16 to 14 pixels.
        var body = new Sprite(Disc(device, 32, new Color(235, 225, 210), outlineGap: 2), pixelsPerUnit: PixelsPerUnit);
        // One material serves the three renderers; what differs per figure is its own
        // PriorityColorFlash.
        var shared = new Material(Shaders.ColorGradation);
        string[] names = ["red flash (1)", "grey (2) / blue (3)", "glow, outlined"];
        for (var i = 0; i < 3; i++)
        {
            var o = new SceneObject("Figure" + i);
            o.Transform.Position = new Vector3(-1.7f + i * 1.7f, 3.4f, 0f);
            var r = o.AddComponent<SpriteRenderer>();
            r.Sprite = body;
            r.SharedMaterial = shared;
            var flash = new PriorityColorFlash();
            flash.Add(r);
            if (i == 2) flash.SetOutline(true);
            var label = new SceneObject("Label" + i).AddComponent<TextRenderer>();
            label.Transform.Position = new Vector3(-1.7f + i * 1.7f, 2.75f, 0f);
            label.FontSize = 0.16f;
            label.Text = names[i];
            _figures.Add((flash, label));
        }
    }

    private void BuildParticles(IGraphicsDevice device)
    {
        var spark = new Sprite(Disc(device, 8, Color.White), pixelsPerUnit: PixelsPerUnit);
        var burst = new SceneObject("Burst");
        burst.Transform.Position = new Vector3(-1.5f, 1.0f, 0f);
        _burst = burst.AddComponent<ParticleSystem>();
        _burst.Sprite = spark;
        // With no play on start and a rate of zero below, sparks come from the Emit calls in
        // OnUpdate alone.
        _burst.PlayOnStart = false;
        var e = _burst.Emitter;
        e.Shape = ParticleShape.Point;
        e.RateOverTime = 0f;
        e.StartLifetime = new MinMax(0.6f, 1.2f);
        e.StartSpeed = new MinMax(2f, 5f);
        e.StartSize = new MinMax(0.15f, 0.3f);
        e.GravityModifier = 0.6f;
        e.StartColor = new Color(255, 210, 90);
        e.ColorOverLifetime = new ColorGradient(Color.White, new Color(255, 80, 40, 0));
        e.SizeOverLifetime = new FloatCurve(1f, 0.3f);

        var trail = new SceneObject("Trail");
        _trail = trail.AddComponent<ParticleSystem>();
        _trail.Sprite = spark;
        var t = _trail.Emitter;
        // World space leaves particles where they were emitted while OnUpdate moves the emitter,
        // which is what draws the trail; in local space they would travel along with it.
        t.SimulationSpace = SimulationSpace.World;
        t.Shape = ParticleShape.Circle;
        t.Radius = 0.05f;
        t.RateOverTime = 80f;
        t.StartSpeed = 0.2f;
        t.StartLifetime = 0.8f;
        t.StartSize = 0.25f;
        t.StartColor = new Color(120, 220, 255);
        t.ColorOverLifetime = new ColorGradient(Color.White, new Color(255, 255, 255, 0));
        t.SizeOverLifetime = new FloatCurve(1f, 0f);
    }

    private void BuildLightning(IGraphicsDevice device)
    {
        // Frames 0 to 2 differ in the phase of their wave, so cycling them makes the bolt flicker.
        for (var f = 0; f < 3; f++) _boltFrames.Add(BoltFrame(device, f));
        foreach (var x in new[] { 0f, 2.2f })
        {
            var post = new SceneObject("Post").AddComponent<ShapeRenderer>();
            post.Transform.Position = new Vector3(x, 1.0f, 0f);
            post.Shape = ShapeKind.Circle;
            post.Size = new Vector2(0.1f, 0.1f);
            post.Color = new Color(200, 200, 255);
        }
        _lightning = new SceneObject("Lightning").AddComponent<LineRenderer>();
        _lightning.SharedMaterial = new Material(Shaders.Unlit);
        _lightning.StartWidth = 0.3f;
        _lightning.EndWidth = 0.3f;
        _lightning.ColorGradient = new ColorGradient(new Color(200, 220, 255), new Color(255, 255, 255));
        // Gives the line its points now instead of waiting for the first timed reshaping in
        // OnUpdate.
        ShapeBolt();
    }

    private void BuildLights()
    {
        var sun = new SceneObject("Sun").AddComponent<Light2D>();
        sun.Kind = Light2DKind.Global;
        sun.Color = new Color(255, 250, 235);
        // Yoyo runs the intensity to 0.25 in 4 s and back in another 4 s, so a full day and night
        // takes 8 s, without end.
        sun.TweenIntensity(0.25f, 4f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        // Gets no position here: OnUpdate moves it along with the trail.
        _lamp = new SceneObject("Lamp").AddComponent<Light2D>();
        _lamp.Kind = Light2DKind.Point;
        _lamp.Color = new Color(120, 220, 255);
        _lamp.Radius = 2.5f;
    }

    private void BuildUi(IGraphicsDevice device)
    {
        var canvas = Canvas.CreateScreenRoot("EffectsUI", 10);
        var root = (RectTransform)canvas.Transform;

        // The portrait camera: far from the play area, seeing only its own layer, into a texture.
        if (device is IRenderTargetDevice targets)
        {
            var cam = new SceneObject("PortraitCamera").AddComponent<Camera>();
            cam.Transform.Position = new Vector3(200f, 0f, -10f);
            cam.OrthographicSize = 1.2f;
            // The mask is a bit per layer, so layer 9 becomes 1 << 9 = 512. The star must carry
            // the same layer and sit at the same x of 200 to be seen.
            cam.CullingMask = 1 << PortraitLayer;
            cam.BackgroundColor = new Color(40, 30, 70);
            cam.TargetTexture = targets.CreateRenderTexture(160, 160);
            var star = new SceneObject("PortraitStar") { Layer = PortraitLayer };
            star.Transform.Position = new Vector3(200f, 0f, 0f);
            star.AddComponent<SpriteRenderer>().Sprite = new Sprite(Star(device, 64), pixelsPerUnit: 40f);
            // A turn of 360 degrees ends where it began, so the shortest way would be no turn at
            // all. Linear easing and a restart from that equal angle hide the seam between rounds.
            star.Transform.TweenRotation(new Vector3(0, 0, 360), 4f, shortestWay: false).SetLoops(-1, LoopType.Restart).SetEase(Ease.Linear);
            var view = Node("PortraitView", root, new Vector2(200, 200), new Vector2(200, 0));
            view.SceneObject.AddComponent<RawImage>().Texture = cam.TargetTexture;
            Text(root, "render texture of a second camera", new Vector2(200, -120), 20);
        }

        var hex = Node("HexButton", root, new Vector2(180, 180), new Vector2(180, -380));
        var poly = hex.SceneObject.AddComponent<PolygonImage>();
        Span<Vector2> points = stackalloc Vector2[6];
        // Corners lie 60 degrees apart on a radius of 90, which fits the node's 180 by 180 square:
        // i = 0 gives (90, 0) and i = 1 about (45, 77.9).
        for (var i = 0; i < 6; i++) points[i] = new Vector2(90f * MathF.Cos(i * MathF.PI / 3f), 90f * MathF.Sin(i * MathF.PI / 3f));
        poly.SetPoints(points);
        poly.Color = new Color(70, 150, 220);
        var button = hex.SceneObject.AddComponent<Button>();
        // The label is created after this handler is added, so the handler reads the field at the
        // time of the press; the press is counted even if the label is null.
        button.OnClick.AddListener(() =>
        {
            _hexPresses++;
            if (_hexLabel is not null) _hexLabel.Text = $"hexagon presses: {_hexPresses}";
        });
        _hexLabel = Text(root, "hexagon presses: 0", new Vector2(180, -500), 22);

        _beatLabel = Text(root, "timeline: -", new Vector2(-180, -380), 24);
        _beatMarker = Node("BeatMarker", root, new Vector2(40, 40), new Vector2(-180, -450)).SceneObject;
        _beatMarker.AddComponent<Image>().Color = new Color(250, 200, 60);

        // Shares the marker's position so the sparks surround it. Radius, speed and size are in
        // canvas units, hence far larger than the world trail's values.
        var sparks = Node("UISparks", root, new Vector2(10, 10), new Vector2(-180, -450));
        var ui = sparks.SceneObject.AddComponent<UIParticleSystem>();
        ui.Emitter.Shape = ParticleShape.Circle;
        ui.Emitter.Radius = 10f;
        ui.Emitter.RateOverTime = 20f;
        ui.Emitter.StartSpeed = 60f;
        ui.Emitter.StartLifetime = 0.7f;
        ui.Emitter.StartSize = 8f;
        ui.Emitter.StartColor = new Color(255, 230, 140);
        ui.Emitter.ColorOverLifetime = new ColorGradient(Color.White, new Color(255, 255, 255, 0));
    }

    private void BuildTimeline()
    {
        var kinds = new TimelineClipKinds();
        // The kind must be registered under the name used in the JSON before Parse gets the kinds.
        // A clip without "text" gets an empty string, one without "scale" gets 1.
        kinds.Register("DevBeat", args => new BeatClip(this, (string?)args["text"] ?? "", (float?)args["scale"] ?? 1f));
        // The clips meet end to end (0 to 1.5, 1.5 to 3, 3 to 4.5), so the 4.5 s loop has no gap
        // without a current beat.
        const string json = """
            {"tracks": [{"kind": "DevBeat", "name": "beats", "clips": [
                {"start": 0, "end": 1.5, "name": "one", "args": {"text": "clip one", "scale": 1.0}},
                {"start": 1.5, "end": 3, "name": "two", "args": {"text": "clip two", "scale": 1.6}},
                {"start": 3, "end": 4.5, "name": "three", "args": {"text": "clip three", "scale": 0.6}}]}]}
            """;
        _director = SceneObject.AddComponent<PlayableDirector>();
        _director.Asset = TimelineAsset.Parse("dev beats", Encoding.UTF8.GetBytes(json), kinds);
        _director.WrapMode = DirectorWrapMode.Loop;
        _director.Play();
    }

    /// <summary>A custom clip kind: on play it names itself and sizes the marker; while current it pulses it.</summary>
    private sealed class BeatClip(DevEffectsShow show, string text, float scale) : IPlayableAsset
    {
        /// <summary>
        /// Each playable gets its own Beat, but they all write to the same show, so the clip that
        /// started last decides the label and CurrentBeat.
        /// </summary>
        public Playable CreatePlayable(PlayableGraph graph, SceneObject owner) => Playable.Create(graph, new Beat(show, text, scale));

        private sealed class Beat(DevEffectsShow show, string text, float scale) : PlayableBehaviour
        {
            public override void OnBehaviourPlay(Playable playable, FrameData info)
            {
                show.CurrentBeat = text;
                if (show._beatLabel is not null) show._beatLabel.Text = "timeline: " + text;
            }

            public override void ProcessFrame(Playable playable, FrameData info, object? binding)
            {
                if (show._beatMarker is null) return;
                // The sine swings the pulse between 0.8 and 1.2, so clip two, with scale 1.6,
                // moves the marker between 1.28 and 1.92.
                var pulse = 1f + 0.2f * MathF.Sin((float)playable.Time * 8f);
                show._beatMarker.Transform.LocalScale = new Vector3(scale * pulse, scale * pulse, 1f);
            }
        }
    }

    protected override void OnUpdate()
    {
        var dt = EngineRuntime.Current.Clock.DeltaTime;
        _time += dt;
        // Runs before PlayLooks and on the same clock that Play receives, so looks are timed
        // against one time base.
        foreach (var (flash, _) in _figures) flash.Update(_time);
        if (_time >= _nextLook) PlayLooks();
        if (_burst is not null && _time >= _nextBurst)
        {
            _nextBurst = _time + 1.6f;
            _burst.Emit(45);
        }
        if (_trail is not null)
        {
            // An ellipse around (-1.2, -1.2) with half-axes 1.0 and 0.7; at 2.2 radians per second
            // one round takes about 2.86 s.
            var p = new Vector3(-1.2f + 1.0f * MathF.Cos(_time * 2.2f), -1.2f + 0.7f * MathF.Sin(_time * 2.2f), 0f);
            _trail.Transform.Position = p;
            if (_lamp is not null) _lamp.Transform.Position = p;
        }
        if (_lightning is not null && _boltFrames.Count > 0)
        {
            // Counted in frames, so the flicker follows the frame rate: a new texture every 4th
            // frame, in the order 0, 1, 2, 0, and a new shape every 18th.
            if (EngineRuntime.Current.Clock.FrameCount % 4 == 0)
                _lightning.Material!.MainTexture = _boltFrames[_boltFrame++ % _boltFrames.Count];
            if (EngineRuntime.Current.Clock.FrameCount % 18 == 0) ShapeBolt();
        }
        // Holding Space stops the timeline and its beats; the figures, particles and lightning go
        // on, as they run on _time and the frame count.
        if (Input.GetKeyDown(Key.Space)) _director?.Pause();
        if (Input.GetKeyUp(Key.Space)) _director?.Resume();
    }

    private void PlayLooks()
    {
        // Set from the current time and not from the old deadline, so a long frame causes one late
        // step and no run of catch-up steps.
        _nextLook = _time + 0.7f;
        _lookStep++;
        var red = new ColorLook(new Color(255, 40, 40), ColorTypes.Flash, 1f, 0f, 0f);
        var grey = new ColorLook(Color.White, ColorTypes.None, 0f, -0.1f, 0f);
        var blue = new ColorLook(new Color(90, 140, 255), ColorTypes.Multiply, 1f, 0f, 0.2f);
        var green = new ColorLook(new Color(60, 255, 120, 160), ColorTypes.Add, 1f, 0.1f, 0f);
        var (f0, l0) = _figures[0];
        // Even steps only, so red comes about every 1.4 s and lasts 0.25 s; the label shows the
        // priority as it stands right after this call.
        if (_lookStep % 2 == 0) f0.Play(red, 1, 0.25, _time);
        l0.Text = $"red flash (1): priority {f0.Priority}";
        var (f1, l1) = _figures[1];
        // Grey (2) every step; blue (3) every third: the grey is refused while the blue shows.
        if (_lookStep % 3 == 0) f1.Play(blue, 3, 1.2, _time);
        // Blue lasts 1.2 s and steps are about 0.7 s apart. Blue played at step 3 makes grey
        // refused at step 3 and again at step 4, 0.7 s later; by step 5, 1.4 s later, blue has run
        // out and grey shows.
        var took = f1.Play(grey, 2, 0.5, _time);
        l1.Text = $"grey (2) {(took ? "shown" : "refused")} / blue (3)";
        var (f2, _) = _figures[2];
        f2.Play(green, 0, 0.4, _time);
    }

    private void ShapeBolt()
    {
        if (_lightning is null) return;
        var a = new Vector3(0f, 1.0f, 0f);
        var b = new Vector3(2.2f, 1.0f, 0f);
        for (var i = 0; i < _bolt.Length; i++)
        {
            var t = i / (float)(_bolt.Length - 1);
            // The end points get no jitter so the bolt stays attached to the posts at x = 0 and x
            // = 2.2, which BuildLightning places separately; inner points move by up to 0.25 up or
            // down.
            var jitter = i == 0 || i == _bolt.Length - 1 ? 0f : ((float)_random.NextDouble() - 0.5f) * 0.5f;
            _bolt[i] = Vector3.Lerp(a, b, t) + new Vector3(0f, jitter, 0f);
        }
        _lightning.SetPositions(_bolt);
    }

    /// <summary>
    /// Creating the object with a RectTransform is what makes the cast below valid. Parenting
    /// without keeping the world position comes first, so size and position are then set relative
    /// to the parent.
    /// </summary>
    private static RectTransform Node(string name, RectTransform parent, Vector2 size, Vector2 position)
    {
        var o = new SceneObject(name, typeof(RectTransform));
        var rt = (RectTransform)o.Transform;
        rt.SetParent(parent, false);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    private static Label Text(RectTransform parent, string text, Vector2 position, float size)
    {
        var label = Node("Text", parent, new Vector2(420, 40), position).SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Alignment = TextAnchor.MiddleCenter;
        // Keeps the text from catching presses meant for controls such as the hexagon.
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A soft-edged disc, optionally with a clear ring inside its square so an outline has room.</summary>
    private static ITexture Disc(IGraphicsDevice device, int size, Color c, int outlineGap = 0)
    {
        // Four bytes per pixel in the order red, green, blue, alpha, row after row; the other two
        // painters use the same layout.
        var px = new byte[size * size * 4];
        var r = size / 2f - outlineGap;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f));
                // Alpha falls from full to zero over the last pixel of the radius. With size 32
                // and gap 2 the radius is 14: distance 13 gives 1, 13.5 gives 0.5, and 14 or more
                // gives 0.
                var a = Math.Clamp(r - d, 0f, 1f);
                var i = (y * size + x) * 4;
                px[i] = c.R; px[i + 1] = c.G; px[i + 2] = c.B; px[i + 3] = (byte)(a * c.A);
            }
        return device.CreateTexture(size, size, px);
    }

    private static ITexture Star(IGraphicsDevice device, int size)
    {
        var px = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f - size / 2f, y + 0.5f - size / 2f);
                var angle = MathF.Atan2(p.Y, p.X);
                // The cosine of five times the angle peaks five times per round, which makes five
                // points. For size 64 the edge runs between 6.4 and 29.44 pixels from the centre,
                // inside the half width of 32.
                var reach = size * (0.28f + 0.18f * MathF.Cos(5f * angle));
                // Skipped pixels keep the new array's zeros and so stay fully transparent.
                if (p.Length() > reach) continue;
                var i = (y * size + x) * 4;
                px[i] = 255; px[i + 1] = 215; px[i + 2] = 70; px[i + 3] = 255;
            }
        return device.CreateTexture(size, size, px);
    }

    /// <summary>One frame of the bolt's texture: a bright core line that wanders differently per frame.</summary>
    private static ITexture BoltFrame(IGraphicsDevice device, int frame)
    {
        const int w = 64, h = 16;
        var px = new byte[w * h * 4];
        for (var x = 0; x < w; x++)
        {
            // The core line moves between rows 5 and 11 of 16, and each frame shifts the wave by
            // 2.1 radians.
            var centre = h / 2f + 3f * MathF.Sin(x * 0.4f + frame * 2.1f);
            for (var y = 0; y < h; y++)
            {
                // Full alpha up to about 1.3 rows from the core, then fading to zero at about 3.5
                // rows. Even at the wave's extremes the glow ends inside the texture's 16 rows.
                var a = Math.Clamp(1.6f - MathF.Abs(y - centre) / 2.2f, 0f, 1f);
                var i = (y * w + x) * 4;
                px[i] = 255; px[i + 1] = 255; px[i + 2] = 255; px[i + 3] = (byte)(a * 255);
            }
        }
        return device.CreateTexture(w, h, px);
    }

    protected override void OnDestroy()
    {
        foreach (var t in _boltFrames) t.Dispose();
    }
}
