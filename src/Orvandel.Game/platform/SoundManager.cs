using Orvandel.Engine.Platform;
using Orvandel.Engine.Timing;

namespace Orvandel.Platform;

/// <summary>Sound effects and the one looping music track, over the platform's mixer.</summary>
public sealed class SoundManager
{
    public const string mixerEffect = "SoundEffect";
    public const string mixerBgm = "Music";
    public const string MusicVolumeParameter = "MusicVolume";
    public const string EffectVolumeParameter = "SoundEffectVolume";
    public const string MusicKey = "gameMusic";
    public const string EffectKey = "gameSoundEffect";
    public const string ClipFolder = "SoundEffects/";
    public const float FadeTime = 0.5f;

    private readonly IAudio mixer;
    private readonly IPreferences prefs;
    private readonly Scheduler scheduler;
    private readonly Tweens tweens;

    /// <summary>The name of the clip the music source holds, or null.</summary>
    public string? clip { get; private set; }
    /// <summary>The music asked for while the old one fades out.</summary>
    private string? pending;
    public bool isFading => pending != null;

    public SoundManager(IAudio mixer, IPreferences prefs, Scheduler scheduler, Tweens tweens)
    {
        this.mixer = mixer;
        this.prefs = prefs;
        this.scheduler = scheduler;
        this.tweens = tweens;
        mixer.SetMixerFloat(MusicVolumeParameter, prefs.GetFloat(MusicKey, 0.5f));
        mixer.SetMixerFloat(EffectVolumeParameter, prefs.GetFloat(EffectKey, 0.5f));
    }

    /// <summary>A volume slider's value (0..1) as the mixer's attenuation: 80 × value − 80 decibels.</summary>
    public static float ToDecibels(float slider) => 80f * slider - 80f;

    /// <summary>A stored attenuation as the slider shows it, (decibels + 80) / 80, at most 1.</summary>
    public static float ToSlider(float decibels) => Math.Clamp((decibels + 80f) / 80f, 0f, 1f);

    /// <summary>The music slider's value from the stored attenuation (0.5 dB when never set).</summary>
    public float musicSlider => ToSlider(prefs.GetFloat(MusicKey, 0.5f));
    public float effectSlider => ToSlider(prefs.GetFloat(EffectKey, 0.5f));

    /// <summary>The settings' music slider: the mixer changes at once and the attenuation is kept.</summary>
    public void SetMusicVolume(float slider) => SetVolume(MusicVolumeParameter, MusicKey, slider);

    public void SetMusicEffectVolume(float slider) => SetVolume(EffectVolumeParameter, EffectKey, slider);

    private void SetVolume(string parameter, string key, float slider)
    {
        float db = ToDecibels(slider);
        mixer.SetMixerFloat(parameter, db);
        prefs.SetFloat(key, db);
        prefs.Save();
    }

    public void PlayEffect(string name, float volume) => mixer.PlayEffect(name, volume);

    /// <summary>
    /// The same music keeps playing; another one fades the old out over 0.5 s first. The fade runs on the
    /// frame clock, not on any battle speed.
    /// </summary>
    public void PlayBGM(string music, float volume)
    {
        // The fading clip is still the one held: asking for it again changes nothing.
        if (clip == music) return;
        if (pending != null) { pending = music; return; }
        if (clip != null)
        {
            pending = music;
            float from = mixer.MusicChannelVolume;
            tweens.Value(from, 0f, FadeTime, v => mixer.MusicChannelVolume = v, this).SetEase(Ease.Linear).OnComplete(() =>
            {
                mixer.StopMusic();
                clip = null;
                var next = pending!;
                pending = null;
                PlayBGM(next, 1f);
            });
            return;
        }
        mixer.MusicChannelVolume = volume;
        mixer.PlayMusic(ClipFolder + music, volume);
        clip = music;
    }
}
