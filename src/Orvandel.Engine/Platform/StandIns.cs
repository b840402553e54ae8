namespace Orvandel.Engine.Platform;

/// <summary>Audio with no device: remembers what was asked, plays nothing.</summary>
public sealed class SilentAudio : IAudio
{
    private readonly Dictionary<string, float> mixer = new() { ["MusicVolume"] = 0f, ["SoundEffectVolume"] = 0f };
    public string? CurrentMusic { get; private set; }
    public readonly List<string> effectsPlayed = new();

    public void PlayMusic(string? path, float volume = 1f) => CurrentMusic = string.IsNullOrEmpty(path) ? null : path;
    public void StopMusic() => CurrentMusic = null;
    public float MusicChannelVolume { get; set; } = 1f;
    public void PlayEffect(string path, float volume = 1f) { if (effectsPlayed.Count < 10000) effectsPlayed.Add(path); }
    public void SetMixerFloat(string parameter, float decibels) => mixer[parameter] = decibels;
    public float GetMixerFloat(string parameter) => mixer.TryGetValue(parameter, out var v) ? v : 0f;
}

public sealed class MemoryClipboard : IClipboard
{
    private string text = "";
    public string GetText() => text;
    public void SetText(string value) => text = value ?? "";
}

public sealed class RecordingBrowser : IBrowser
{
    public readonly List<string> opened = new();
    public void Open(string url) => opened.Add(url);
}

/// <summary>
/// A clock that stands still until told: tests and headless tools set or advance it by hand. The local time is
/// the UTC time shifted by a fixed offset.
/// </summary>
public sealed class ManualClock(long utcMilliseconds = 0, TimeSpan localOffset = default) : IClock
{
    public long UtcMilliseconds { get; set; } = utcMilliseconds;
    public TimeSpan localOffset = localOffset;

    public DateTime LocalNow =>
        DateTime.SpecifyKind(DateTimeOffset.FromUnixTimeMilliseconds(UtcMilliseconds).UtcDateTime + localOffset, DateTimeKind.Local);

    public void Advance(long milliseconds) => UtcMilliseconds += milliseconds;
}
