namespace Orvandel.Engine.Platform;

/// <summary>The audio mixer: one music channel, any number of sound effects, and two exposed volumes.</summary>
public interface IAudio
{
    /// <summary>Plays a music clip by resource path, looping; null or empty stops the music.</summary>
    void PlayMusic(string? path, float volume = 1f);
    void StopMusic();
    /// <summary>The volume of the music channel itself (0..1), used for fades.</summary>
    float MusicChannelVolume { get; set; }
    void PlayEffect(string path, float volume = 1f);
    /// <summary>Mixer parameters in decibels (-80..0): "MusicVolume" and "SoundEffectVolume".</summary>
    void SetMixerFloat(string parameter, float decibels);
    float GetMixerFloat(string parameter);
}
