using System.Globalization;
using Engine.Audio;
using Engine.Logging;
using Engine.Objects;
using Main;
using R3;
using TamselScript.Data;

namespace TamselFramework;

/// <summary>
/// Plays the background music and the sound effects by audio id (rows of Sys_BGM and Sys_Audio). Music comes in two
/// layers: the scene music, and an override (a form or cut-scene with music of its own) that returns to the scene
/// music when it ends. Every sound plays on a pooled copy of one template source. Volumes and switches follow the
/// player's settings and the framework's mixer (groups "Audio" and "BGM").
/// </summary>
public sealed class AudioManager
{
    public const string MasterVolumeKey = "MasterVolume";
    public const string BGMVolumeKey = "BGMVolume";
    public const string AudioVolumeKey = "AudioVolume";
    public const string MusicOpenKey = "MusicOpen";
    public const string AudioFxOpenKey = "AudioFxOpen";
    public const string GamePauseKey = "GamePause";
    /// <summary>Pool group of the sound sources.</summary>
    public const byte SoundPoolId = 2;

    private float m_MasterVolume;
    private float m_BGMVolume;
    private float m_AudioVolume;
    private Sys_BGMEntity? m_CurrBGMEntity;
    private int m_SceneBGMId;
    private int m_OverrideBGMId;
    private TimeAction? m_FadeTimer;
    private AudioSource? m_TemplateSource;
    private readonly List<AudioSource> m_TrackedSources = new();
    private readonly Dictionary<int, int> m_SoundCounts = new();
    private readonly Dictionary<PoolObj, int> m_PlayingIds = new();
    private readonly Dictionary<PoolObj, Action> m_DespawnActions = new();
    private readonly List<PoolObj> m_Readied = new();
    // The held sounds' assets, by sound id, for the life of the manager.
    private readonly Dictionary<int, ResourceEntity> m_Held = new();
    private readonly OnActionHandler m_OnMusic;
    private readonly OnActionHandler m_OnSoundSwitch;
    private readonly OnActionHandler m_OnPause;
    private IDisposable? m_TeleportSubscription;

    public AudioManager(IAudioSettings settings)
    {
        Settings = settings;
        m_OnMusic = _ => OnMusicSetting();
        m_OnSoundSwitch = _ => OnSoundSwitchSetting();
        m_OnPause = OnPauseSetting;
    }

    /// <summary>The player's sound settings.</summary>
    public IAudioSettings Settings { get; }

    /// <summary>The mixer; the framework root's unless set.</summary>
    public AudioMixer? Mixer { get; set; }

    /// <summary>The sound and music tables; the framework root's data tables unless set.</summary>
    public Func<Sys_AudioDBModel?> AudioTable { get; set; } = static () => GameEntry.DataTable?.Sys_Audio;
    public Func<Sys_BGMDBModel?> BGMTable { get; set; } = static () => GameEntry.DataTable?.Sys_BGM;

    /// <summary>Loads a clip now (sounds) or in the background (music); the framework root's loader unless set.</summary>
    public Func<string, AudioClip?> LoadClip { get; set; } = static path => GameEntry.Resource?.LoadMainAsset<AudioClip>(path);
    public Func<string, ETTask<AudioClip?>> LoadClipAsync { get; set; } = DefaultLoadClipAsync;

    /// <summary>Loads a sound's asset and holds it (one reference more); none when it cannot load. The framework root's loader unless set.</summary>
    public Func<string, ResourceEntity?> HoldClip { get; set; } = static path =>
    {
        if (GameEntry.Resource?.LoadMainAssetEntity(path) is not { Target: not null } held) return null;
        held.Spawn(addReference: true);
        return held;
    };

    /// <summary>The pool the sound sources come from, and the world and timers audio follows; the framework root's unless set.</summary>
    public SceneObjectPool? Pool { get; set; }
    [OptionalSeam("empty follows GameEntry.WorldMap")]
    public IWorldMap? World { get; set; }
    public TimeManager? Timers { get; set; }

    public float MasterVolume => m_MasterVolume;
    public float BGMVolume => m_BGMVolume;
    public float AudioVolume => m_AudioVolume;
    public bool SoundEffectsOn { get; set; } = true;
    public AudioSource? BGMSource { get; set; }
    public AudioSource? TemplateSource => m_TemplateSource;
    public int MaxPlaysPerSound { get; set; } = 5;
    public int SceneBGMId => m_SceneBGMId;
    public int OverrideBGMId => m_OverrideBGMId;
    public Sys_BGMEntity? CurrBGMEntity => m_CurrBGMEntity;
    public IReadOnlyList<AudioSource> TrackedSources => m_TrackedSources;

    /// <summary>Sounds are held back while the game is quiet.</summary>
    public static bool IsBlocked => GameEntry.IsQuiet;

    private SceneObjectPool? CurrPool => Pool ?? GameEntry.Pool?.SceneObjectPool;
    private IWorldMap CurrWorld => World ?? GameEntry.WorldMap;
    private TimeManager? CurrTimers => Timers ?? GameEntry.Time;

    private static async ETTask<AudioClip?> DefaultLoadClipAsync(string path)
    {
        var loader = GameEntry.Resource;
        if (loader is null) return null;
        var task = ETTask<AudioClip?>.Create();
        loader.LoadMainAssetAsync<AudioClip>(path).OnCompleted(op => task.SetResult(((LoadOperation<AudioClip>)op).Result));
        return await task;
    }

    /// <summary>Makes the template and music sources under <paramref name="root"/>, follows the settings and applies them once.</summary>
    public void Init(Transform? root)
    {
        var mixer = Mixer ??= GameEntry.Instance?.MonsterMixer;
        var template = new SceneObject("AudioSource");
        if (root is not null) template.Transform.SetParent(root, keepWorldPosition: false);
        m_TemplateSource = template.AddComponent<AudioSource>();
        m_TemplateSource.PlayOnCreate = false;
        m_TemplateSource.MaxDistance = 20f;
        m_TemplateSource.OutputAudioMixerGroup = FirstGroup(mixer, "Audio");
        template.AddComponent<PoolObj>();

        var bgm = SceneObject.Instantiate(template, root);
        bgm.Name = "BGMSource";
        BGMSource = bgm.GetComponent<AudioSource>();
        BGMSource!.OutputAudioMixerGroup = FirstGroup(mixer, "BGM");

        Settings.AddListener(MusicOpenKey, m_OnMusic);
        Settings.AddListener(AudioFxOpenKey, m_OnSoundSwitch);
        Settings.AddListener(GamePauseKey, m_OnPause);
        m_TeleportSubscription = CurrWorld.TeleportIdle.Where(static idle => idle).Subscribe(_ => ResumeSceneBGM());

        SetMasterVolume(Settings.GetFloat(MasterVolumeKey, 0f));
        SetBGMVolume(Settings.GetFloat(BGMVolumeKey, 0f));
        SetAudioVolume(Settings.GetFloat(AudioVolumeKey, 0f));
        OnMusicSetting();
        OnSoundSwitchSetting();
    }

    public void Dispose()
    {
        Settings.RemoveListener(MusicOpenKey, m_OnMusic);
        Settings.RemoveListener(AudioFxOpenKey, m_OnSoundSwitch);
        Settings.RemoveListener(GamePauseKey, m_OnPause);
        m_TeleportSubscription?.Dispose();
        m_TeleportSubscription = null;
        m_FadeTimer?.Stop();
        m_FadeTimer = null;
    }

    private static AudioMixerGroup? FirstGroup(AudioMixer? mixer, string name) =>
        mixer?.FindMatchingGroups(name) is { Length: > 0 } groups ? groups[0] : null;

    // ---- Settings ----

    private void OnMusicSetting()
    {
        var on = Settings.GetBool(MusicOpenKey);
        SetBGMVolume(on ? Settings.GetFloat(BGMVolumeKey, 0f) : 0f);
        EngineLog.Info($"Music {(on ? "on" : "off")}: music volume {m_BGMVolume:0.##}.");
    }

    private void OnSoundSwitchSetting() => SoundEffectsOn = Settings.GetBool(AudioFxOpenKey);

    private void OnPauseSetting(object? value)
    {
        var mute = ToInt(value) == 1;
        foreach (var source in m_TrackedSources)
            if (source) source.Mute = mute;
    }

    private static int ToInt(object? value)
    {
        if (value is null) return 0;
        return int.TryParse(Convert.ToString(value, CultureInfo.InvariantCulture), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
    }

    // ---- Volumes ----

    public void SetMasterVolume(float v)
    {
        m_MasterVolume = v;
        SetMixerVolume(MasterVolumeKey, v);
    }

    public void SetBGMVolume(float v)
    {
        m_BGMVolume = v;
        if (BGMSource is not null) BGMSource.Volume = v;
    }

    public void SetAudioVolume(float v)
    {
        m_AudioVolume = v;
        SetMixerVolume(AudioVolumeKey, v);
    }

    /// <summary>Sets a mixer level from a 0..1 volume: 20 × log10(v) decibels; 0 is silence.</summary>
    public void SetMixerVolume(string parameter, float v) => Mixer?.SetFloat(parameter, (float)(20.0 * Math.Log10(v)));

    // ---- Sound effects ----

    public void PlayAudio(int audioId) => PlayAudioWithSource(audioId, out _);

    public void PlayUIAudio(UIAudioId id) => PlayAudioWithSource((int)id, out _);

    /// <summary>Plays a sound by id; the source, or null when sounds are off, held back, the map is not ready or the id is unknown.</summary>
    public void PlayAudioWithSource(int audioId, out AudioSource? source)
    {
        source = null;
        if (!SoundEffectsOn || audioId < 1 || IsBlocked || !CurrWorld.MapReady.CurrentValue) return;
        var row = AudioTable()?.Get(audioId);
        if (row is null) return;
        var clip = LoadClip(row.Path);
        if (clip is null) return;
        TamselScript.Battle.BattleKindRecorder.Record(TamselScript.Battle.BattleKindGroup.Sound, audioId);
        source = PlaySoundClip(clip, row);
    }

    /// <summary>Whether <paramref name="audioId"/> already plays as often at once as allowed.</summary>
    public bool IsSoundCapped(int audioId)
    {
        if (m_SoundCounts.TryGetValue(audioId, out var n)) return n >= MaxPlaysPerSound;
        m_SoundCounts[audioId] = 0;
        return false;
    }

    public void AddSoundCount(int audioId, int delta) => m_SoundCounts[audioId] = Math.Max(0, m_SoundCounts.GetValueOrDefault(audioId) + delta);

    public int SoundCount(int audioId) => m_SoundCounts.GetValueOrDefault(audioId);

    /// <summary>
    /// Plays the clip on a pooled copy of the template source. A one-shot copy goes back to its pool after the clip's
    /// length; each copy counts as a play of its id until it goes back.
    /// </summary>
    public AudioSource? PlaySoundClip(AudioClip clip, Sys_AudioEntity row)
    {
        if (m_TemplateSource is null || IsSoundCapped(row.Id)) return null;
        var obj = CurrPool?.SpawnFromTemplate(m_TemplateSource.Transform, null, SoundPoolId, true, CopiesCulledAbove, CopiesCullDelay, CopiesCulledPerPass);
        var source = obj?.GetComponent<AudioSource>();
        if (obj is null || source is null) return null;
        m_TrackedSources.Add(source);
        source.Clip = clip;
        source.Mute = false;
        source.Volume = row.Volume;
        source.Priority = row.Priority;
        source.SpatialBlend = 0f;
        source.Play();
        // Counted while it plays: one more now, one less when it goes back to the pool.
        AddSoundCount(row.Id, 1);
        m_PlayingIds[obj] = row.Id;
        obj.OnDespawn = DespawnActionOf(obj, source);
        if (!source.Loop) obj.DespawnAfter(clip.Length);
        return source;
    }

    // The copies' pool settings: none is ever culled (nothing a pass).
    private const int CopiesCulledAbove = 0, CopiesCullDelay = 10, CopiesCulledPerPass = 0;

    /// <summary>The sounds that come in bursts at their cap: a drop's pieces falling out and landing, one each.</summary>
    public static readonly UIAudioId[] BurstSounds = [UIAudioId.ThingDropSound, UIAudioId.GainRewardCommon];

    /// <summary>
    /// The sounds every map's boxes and drops play, held loaded for good: the asset pool lets a sound idle past its
    /// interval go, and a box opened long after the last would read its sounds from their bundle again.
    /// </summary>
    public static readonly UIAudioId[] HeldSounds = [UIAudioId.ThingDropSound, UIAudioId.GainRewardCommon, UIAudioId.OpenTresureBox];

    /// <summary>The held sounds' assets now.</summary>
    public IReadOnlyDictionary<int, ResourceEntity> Held => m_Held;

    /// <summary>
    /// Parks copies of the template source in the fresh pools of a scene group, as many as the burst sounds may play
    /// at once (each at its cap), and as many voices of each one's clip as it may play, with a count's room for every
    /// sound: a drop's bursts of sounds then play on copies and voices made with the scene.
    /// </summary>
    public void KeepCopiesReady()
    {
        if (m_TemplateSource is null || CurrPool is not { } pool) return;
        // All out before any goes back, so each is a copy of its own; each gets what its first play would make.
        for (var i = 0; i < MaxPlaysPerSound * BurstSounds.Length; i++)
        {
            if (pool.SpawnFromTemplate(m_TemplateSource.Transform, null, SoundPoolId, true, CopiesCulledAbove, CopiesCullDelay, CopiesCulledPerPass) is not { } obj) break;
            if (obj.GetComponent<AudioSource>() is { } source) obj.OnDespawn = DespawnActionOf(obj, source);
            m_Readied.Add(obj);
        }
        // A count for every sound of the table: a sound's first play adds its entry without growing the table.
        m_SoundCounts.EnsureCapacity(AudioTable()?.Count ?? 0);
        m_PlayingIds.EnsureCapacity(m_DespawnActions.Count);
        m_TrackedSources.EnsureCapacity(m_DespawnActions.Count);
        PoolObj.MakeRoomForDelayedDespawns(m_Readied.Count);
        foreach (var obj in m_Readied) pool.Despawn(obj);
        m_Readied.Clear();
        foreach (var id in HeldSounds)
            if (Hold((int)id) is { } path && Array.IndexOf(BurstSounds, id) >= 0 && LoadClip(path) is { } clip)
                Engine.EngineRuntime.Current.Audio.KeepSpares(clip, MaxPlaysPerSound);
    }

    /// <summary>
    /// Holds loaded for good the sounds <paramref name="ids"/> name (a battle's skills, bullets and deaths; ids below 1
    /// and ids the table lacks are passed over): a fight after a quiet spell past the asset pool's interval would read
    /// its hits' sounds from their bundles again in the middle of the fight.
    /// </summary>
    public void HoldSounds(IEnumerable<int> ids)
    {
        foreach (var id in ids)
            if (id >= 1) Hold(id);
    }

    // Holds a sound's asset unless it is held already; its path, or none when the table lacks it.
    private string? Hold(int id)
    {
        if (AudioTable()?.Get(id, log: false) is not { } row) return null;
        if (m_Held.TryGetValue(id, out var held) && held.Target is not null) return row.Path;
        if (HoldClip(row.Path) is { } made) m_Held[id] = made;
        else m_Held.Remove(id);
        return row.Path;
    }

    /// <summary>
    /// Loads a sound's clip and makes voices of it ahead, as many as <paramref name="count"/> (at most its cap): a sound
    /// that many creatures play together (their deaths) then plays its first burst on voices made with the map.
    /// </summary>
    public void KeepVoicesReady(int audioId, int count)
    {
        if (audioId < 1 || count < 1 || AudioTable()?.Get(audioId, log: false) is not { } row || LoadClip(row.Path) is not { } clip) return;
        // Its count's entry too, which its first play would add.
        m_SoundCounts.TryAdd(audioId, 0);
        Engine.EngineRuntime.Current.Audio.KeepSpares(clip, Math.Min(count, MaxPlaysPerSound));
    }

    // One despawn action per pooled copy, made at its first play: a closure per play would allocate every time.
    private Action DespawnActionOf(PoolObj obj, AudioSource source)
    {
        if (m_DespawnActions.TryGetValue(obj, out var action)) return action;
        if (m_DespawnActions.Count >= 256)
            foreach (var dead in m_DespawnActions.Keys.Where(static k => !EngineObject.IsAlive(k)).ToList()) m_DespawnActions.Remove(dead);
        action = NewDespawnAction(obj, source);
        m_DespawnActions[obj] = action;
        return action;
    }

    // Apart from the lookup above: captured parameters would make the lookup allocate its closure on every call.
    private Action NewDespawnAction(PoolObj obj, AudioSource source) => () =>
    {
        m_TrackedSources.Remove(source);
        // Its voice waits for the next copy that plays its clip, whichever copy the pool hands out.
        source.SpareVoices();
        if (m_PlayingIds.Remove(obj, out var id)) AddSoundCount(id, -1);
    };

    // ---- Music ----

    /// <summary>Sets the scene music; the same id again, or 0 without an override, does nothing.</summary>
    public void PlayBGM(int audioId)
    {
        if (m_OverrideBGMId > 0 || (audioId > 0 && audioId != m_SceneBGMId))
        {
            m_SceneBGMId = audioId;
            HandlePlayBGM(audioId);
        }
    }

    public void PlayOverrideBGM(int audioId)
    {
        if (audioId <= 0) return;
        m_OverrideBGMId = audioId;
        HandlePlayBGM(audioId);
    }

    /// <summary>Back to the scene music, or silence when there is none.</summary>
    public void EndOverrideBGM()
    {
        if (m_OverrideBGMId < 1) return;
        if (m_SceneBGMId < 1) StopBGM();
        else HandlePlayBGM(m_SceneBGMId);
        m_OverrideBGMId = 0;
    }

    /// <summary>After a teleport: the scene music again when nothing plays.</summary>
    public void ResumeSceneBGM()
    {
        if (BGMSource is null || BGMSource.IsPlaying || m_SceneBGMId <= 0) return;
        HandlePlayBGM(m_SceneBGMId);
    }

    /// <summary>Fire and forget: loads the music of the id and starts it.</summary>
    public void HandlePlayBGM(int audioId) => RunPlayBGM(audioId).Detach();

    private async ETVoid RunPlayBGM(int audioId)
    {
        var row = BGMTable()?.Get(audioId);
        if (row is null)
        {
            GameEntry.LogError(LogCategory.Audio, "CurrBGMEntity==null, audioID==" + audioId.ToString(CultureInfo.InvariantCulture));
            return;
        }
        m_CurrBGMEntity = row;
        var clip = await LoadClipAsync(row.Path);
        if (clip is not null) PlayBGMClip(clip, row.Loop == 1, row.Param4 == 1, row.Volume);
    }

    public void PlayBGMClip(AudioClip? clip, bool loop, bool secondFlag, float volume)
    {
        if (IsBlocked) return;
        if (clip is null)
        {
            GameEntry.LogError(LogCategory.Audio, "audioClip==null");
            return;
        }
        StopBGM(() =>
        {
            if (clip.LoadState == AudioDataLoadState.Failed || BGMSource is null) return;
            BGMSource.Clip = clip;
            BGMSource.Loop = loop;
            BGMSource.Volume = m_BGMVolume != 0 ? volume : 0f;
            BGMSource.Play();
            SetMixerVolume(BGMVolumeKey, m_BGMVolume);
        });
    }

    /// <summary>Stops the music, fading it out over ten steps after a second when the current row asks for it, then calls <paramref name="volumeOut"/>.</summary>
    public void StopBGM(Action? volumeOut = null)
    {
        if (m_CurrBGMEntity is null || m_CurrBGMEntity.FadeOut == 0 || CurrTimers is not { } timers)
        {
            BGMSource?.Stop();
            volumeOut?.Invoke();
            return;
        }
        m_FadeTimer?.Stop();
        m_FadeTimer = null;
        m_FadeTimer = timers.CreateTimeAction(1f, null, 0.1f, 10,
            remaining => SetMixerVolume(BGMVolumeKey, remaining / 10f * m_BGMVolume),
            () =>
            {
                m_FadeTimer = null;
                BGMSource?.Stop();
                volumeOut?.Invoke();
            },
            unscaled: true);
    }

    public void PauseBGM(bool isPause)
    {
        if (BGMSource is null) return;
        if (isPause) BGMSource.Pause();
        else BGMSource.UnPause();
    }
}
