/*
 * Plays one looping music track at a time plus one-shot effects, and keeps each loaded sound or
 * stream under its path until Dispose, so a path is looked up or synthesised only once. PlayMusic
 * and PlayEffect share that pattern: check the cache, then FindFile, then SoundSynth, then scale
 * by the mixer. Update has to run regularly while music plays, because raylib streams it in
 * pieces. The device flag is settled in the constructor, and without a device requests return
 * before any loading.
 */
using Orvandel.Engine.Platform;
using Raylib_cs;

namespace Orvandel.Desktop;

/// <summary>
/// The mixer on raylib's audio device: files under content/audio when present (wav, ogg, mp3),
/// otherwise synthesised sounds. With no device every call still works and plays nothing.
/// </summary>
public sealed unsafe class RaylibAudio : IAudio, IDisposable
{
    private static readonly string[] Extensions = { ".wav", ".ogg", ".mp3" };
    private readonly string? audioDirectory;
    private readonly Dictionary<string, Sound> sounds = new(StringComparer.Ordinal);
    /// <summary>A synthesised stream reads from its buffer while it plays, so the buffer lives in native memory.</summary>
    private readonly Dictionary<string, (Music music, IntPtr memory)> musics = new(StringComparer.Ordinal);
    /// <summary>
    /// Levels in decibels; 0 leaves the volume unchanged.
    /// </summary>
    private readonly Dictionary<string, float> mixer = new() { ["MusicVolume"] = 0f, ["SoundEffectVolume"] = 0f };
    private string? currentName;
    private Music current;
    /// <summary>
    /// True only once a valid stream has started on a ready device, so it guards every use of
    /// current. The name can be set while this is false, for instance with no device.
    /// </summary>
    private bool playing;
    private float clipVolume = 1f;
    private float channelVolume = 1f;

    public bool deviceReady { get; }
    public string? CurrentMusic => currentName;

    public RaylibAudio(string? audioDirectory, bool useDevice)
    {
        this.audioDirectory = audioDirectory;
        if (!useDevice || !SoundServerLikely()) return;
        Raylib.InitAudioDevice();
        deviceReady = Raylib.IsAudioDeviceReady();
    }

    /// <summary>
    /// On Linux, a machine with no sound card and no sound server only fills the console with the
    /// sound library's complaints; skip opening the device there.
    /// </summary>
    private static bool SoundServerLikely()
    {
        // Any one sign of sound support is enough; other systems go straight to opening the
        // device.
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd").Any()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH"))) return true; // a device set up on purpose
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    /// <summary>
    /// Decibels to a linear factor: 0 gives 1, -20 gives 0.1, 20 gives 10. At -80 or below the
    /// result is exactly 0, so the bottom of the mixer's range is true silence.
    /// </summary>
    private static float Linear(float db) => db <= -80f ? 0f : MathF.Pow(10f, db / 20f);

    public void PlayMusic(string? path, float volume = 1f)
    {
        if (string.IsNullOrEmpty(path)) { StopMusic(); return; }
        clipVolume = volume;
        // Asking for the track already playing changes only its volume and does not restart it.
        if (currentName == path && playing) { ApplyMusicVolume(); return; }
        StopMusic();
        currentName = path;
        if (!deviceReady) return;
        if (!musics.TryGetValue(path, out var m))
        {
            var file = FindFile(path);
            if (file != null) m = (Raylib.LoadMusicStream(file), IntPtr.Zero);
            else
            {
                var wav = SoundSynth.Music(path);
                var native = (byte*)Raylib.MemAlloc((uint)wav.Length);
                wav.CopyTo(new Span<byte>(native, wav.Length));
                // The stream keeps reading from the native buffer after this call, so its pointer
                // is cached with the music for Dispose to free. The pinned file type is needed
                // only during the call.
                fixed (byte* ft = ".wav\0"u8) m = (Raylib.LoadMusicStreamFromMemory((sbyte*)ft, native, wav.Length), (IntPtr)native);
            }
            musics[path] = m;
        }
        if (!Raylib.IsMusicValid(m.music)) return;
        current = m.music;
        current.Looping = true;
        Raylib.PlayMusicStream(current);
        playing = true;
        ApplyMusicVolume();
    }

    public void StopMusic()
    {
        if (playing) Raylib.StopMusicStream(current);
        playing = false;
        currentName = null;
    }

    public float MusicChannelVolume
    {
        get => channelVolume;
        set { channelVolume = Math.Clamp(value, 0f, 1f); ApplyMusicVolume(); }
    }

    private void ApplyMusicVolume()
    {
        // The three factors multiply: clip 0.5, channel 0.5 and -20 dB give 0.025. The clamp caps
        // a mixer boost at full volume.
        if (playing) Raylib.SetMusicVolume(current, Math.Clamp(clipVolume * channelVolume * Linear(GetMixerFloat("MusicVolume")), 0f, 1f));
    }

    public void PlayEffect(string path, float volume = 1f)
    {
        if (!deviceReady || string.IsNullOrEmpty(path)) return;
        if (!sounds.TryGetValue(path, out var s))
        {
            var file = FindFile(path);
            if (file != null) s = Raylib.LoadSound(file);
            else
            {
                var wav = SoundSynth.Effect(path);
                fixed (byte* p = wav) fixed (byte* ft = ".wav\0"u8)
                {
                    var w = Raylib.LoadWaveFromMemory((sbyte*)ft, p, wav.Length);
                    s = Raylib.LoadSoundFromWave(w);
                    // The sound holds its own copy of the samples, so the decoded wave can go at
                    // once.
                    Raylib.UnloadWave(w);
                }
            }
            sounds[path] = s;
        }
        if (!Raylib.IsSoundValid(s)) return;
        // Volume is set at each play, so a later mixer change reaches an effect only when it is
        // next played.
        Raylib.SetSoundVolume(s, Math.Clamp(volume * Linear(GetMixerFloat("SoundEffectVolume")), 0f, 1f));
        Raylib.PlaySound(s);
    }

    public void SetMixerFloat(string parameter, float decibels)
    {
        mixer[parameter] = Math.Clamp(decibels, -80f, 20f);
        ApplyMusicVolume();
    }

    public float GetMixerFloat(string parameter) => mixer.TryGetValue(parameter, out var v) ? v : 0f;

    /// <summary>Feeds the music stream; once per frame.</summary>
    public void Update()
    {
        if (playing) Raylib.UpdateMusicStream(current);
    }

    private string? FindFile(string path)
    {
        if (audioDirectory == null) return null;
        // The trailing separator stops a sibling folder such as "audio2" from matching the prefix
        // "audio".
        var root = Path.GetFullPath(audioDirectory) + Path.DirectorySeparatorChar;
        foreach (var ext in Extensions)
        {
            var full = Path.GetFullPath(Path.Combine(audioDirectory, path + ext));
            if (full.StartsWith(root, StringComparison.Ordinal) && File.Exists(full)) return full;
        }
        return null;
    }

    public void Dispose()
    {
        StopMusic();
        foreach (var s in sounds.Values) if (Raylib.IsSoundValid(s)) Raylib.UnloadSound(s);
        foreach (var m in musics.Values)
        {
            // The stream must be unloaded before its buffer is freed; file-backed music has a zero
            // pointer and nothing to free.
            if (Raylib.IsMusicValid(m.music)) Raylib.UnloadMusicStream(m.music);
            if (m.memory != IntPtr.Zero) Raylib.MemFree((void*)m.memory);
        }
        sounds.Clear(); musics.Clear();
        if (deviceReady) Raylib.CloseAudioDevice();
    }
}
