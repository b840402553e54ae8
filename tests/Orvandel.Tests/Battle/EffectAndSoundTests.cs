/*
 * Runs battle effects and music on virtual time, so timing, pooling and sound can be checked
 * exactly. The effect tests boot a game, ask its scene's EffectManager for effects, step the game
 * with Run and then look at the active effects, their positions and the pools they return to. The
 * music test needs no game: it wires a SoundManager to a scheduler it advances by hand and to an
 * audio double that records the tracks started.
 */
using System.Numerics;
using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.Engine.Platform;
using Orvandel.Engine.Timing;
using Orvandel.Platform;
using Orvandel.Screens.Battle;
using Orvandel.Tests.UI;

namespace Orvandel.Tests.Battle;

public class EffectAndSoundTests
{
    /// <summary>
    /// The rows fit 0.12 s plus distance / 120, rounded to hundredths: 14.14 units give 0.12 +
    /// 0.118 = 0.238, so 0.24, and 120 units give 1.12. The comparison has no tolerance, so the
    /// rounding is part of the rule.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0.12f)]
    [InlineData(0, 0, 10, 10, 0.24f)]    // 14.14 units
    [InlineData(-3, 1, 117, 1, 1.12f)]
    [InlineData(0, 0, 60, 0, 0.62f)]
    public void Projectile_time_is_in_hundredths_of_a_second(float x1, float y1, float x2, float y2, float expected) =>
        Assert.Equal(expected, EffectManager.CalProjectileDurTime(new Vector3(x1, y1, 0), new Vector3(x2, y2, 0)));

    /// <summary>
    /// Heights step by 1.5 and mirror around 0. An even volley skips 0, which leaves a gap of 3 in
    /// its middle: four arrows take -3, -1.5, 1.5 and 3.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0f })]
    [InlineData(3, new[] { -1.5f, 0f, 1.5f })]
    [InlineData(4, new[] { -3f, -1.5f, 1.5f, 3f })]
    [InlineData(2, new[] { -1.5f, 1.5f })]
    public void Green_volleys_fan_out_and_even_ones_have_no_flat_arrow(int n, float[] heights) =>
        Assert.Equal(heights, Enumerable.Range(0, n).Select(i => EffectManager.GreenJumpHeight(i, n)));

    private static (TestGame g, EffectManager fx) Effects()
    {
        var g = TestGame.Boot();
        return (g, g.scene.effect);
    }

    [Fact]
    public void Particle_effects_sit_at_their_height_play_their_sound_and_go_back_to_their_pool()
    {
        var (g, fx) = Effects();
        var e = fx.CreateExplosion(new Vector3(2, 1, 0));
        // The explosion sits 2.5 above the point it is given (1 becomes 3.5), while the faint
        // effect below is raised by 3.5.
        Assert.Equal(new Vector3(2, 3.5f, 0), e.worldPosition);
        Assert.Contains(SoundPath.explosion2, g.audio.effectsPlayed);
        Assert.Equal(new Vector3(0, 3.5f, 0), fx.CreateFaint(Vector3.Zero).worldPosition);
        Assert.Equal(2, fx.Active().Count());

        // 1.1 s outlasts both effects. The explosion must then be back in its pool, and the next
        // request must hand out that very object.
        g.Run(1.1);
        Assert.Empty(fx.Active());
        Assert.Equal(1, fx.Pool("explosion").Size());
        Assert.Same(e, fx.CreateExplosion(Vector3.Zero));
    }

    [Fact]
    public void A_pooled_effect_plays_again_from_its_start_and_comes_back_without_allocating()
    {
        var (g, fx) = Effects();
        // A first round outside the measurement fills both pools and runs the code once, so the
        // counted rounds have nothing left to create.
        var first = fx.CreateArrow(Vector3.Zero, new Vector3(10, 0, 0));
        fx.CreateHitEffect(Vector3.Zero);
        g.Run(0.6);
        // Samples go into an array allocated before the baseline and are asserted after the count
        // is taken, because assertions inside the loop could allocate and spoil the zero.
        var progress = new float[9];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 3; round++)
        {
            fx.CreateArrow(Vector3.Zero, new Vector3(10, 0, 0));
            var hit = fx.CreateHitEffect(Vector3.Zero);
            // Each round takes three samples: at creation, after 0.25 s and after 0.6 s. A reused
            // effect must restart at 0, be about halfway at 0.25 s and finish at 1.
            progress[3 * round] = hit.progress;
            g.Run(0.25);
            progress[3 * round + 1] = hit.progress;
            g.Run(0.35);
            progress[3 * round + 2] = hit.progress;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        for (int round = 0; round < 3; round++)
        {
            Assert.Equal(0f, progress[3 * round]);
            Assert.InRange(progress[3 * round + 1], 0.45f, 0.55f);
            Assert.Equal(1f, progress[3 * round + 2]);
        }
        Assert.Empty(fx.Active());
        // One object per pool after four rounds shows that each round reused the same one.
        Assert.Equal(1, fx.Pool("arrow").Size());
        Assert.Equal(1, fx.Pool("hit").Size());
    }

    [Fact]
    public void The_defend_wave_faces_the_given_side()
    {
        var (_, fx) = Effects();
        var left = fx.CreateDefendWave(new Vector3(1, 0, 0), -1);
        Assert.Equal(-1, left.localScale.X);
        Assert.Equal(new Vector3(1, 1.5f, 0), left.worldPosition);
        Assert.Equal(1, fx.CreateDefendWave(Vector3.Zero, 1).localScale.X);
    }

    [Fact]
    public void Projectiles_fly_for_their_time_and_land_on_the_target()
    {
        var (g, fx) = Effects();
        float t = fx.CreateArrow(Vector3.Zero, new Vector3(10, 10, 0));
        // The distance is 14.14 units, hence 0.24 s. Start and landing points are both raised by
        // 1.5, so the arrow ends at 11.5.
        Assert.Equal(0.24f, t);
        var arrow = fx.Active().Single();
        Assert.Equal(new Vector3(0, 1.5f, 0), arrow.worldPosition);
        Assert.Equal(45f, arrow.heading, 3);

        // The meteorite starts 10 to the left of its landing point and 10 above it, again 14.14
        // units, so it shares the arrow's flight time.
        Assert.Equal(0.24f, fx.CreateMeteorite(new Vector3(5, 0, 0)));
        var meteor = fx.Active().Single(e => e.kind == "meteorite");
        Assert.Equal(new Vector3(-5, 12.5f, 0), meteor.from);
        Assert.Equal(new Vector3(5, 2.5f, 0), meteor.to);

        // After 0.1 of 0.24 s the arrow is near 10 × 0.1 / 0.24 = 4.2. The next 0.2 s carries both
        // projectiles past their end, and the retired arrow still holds its landing position.
        g.Run(0.1);
        Assert.InRange(arrow.worldPosition.X, 3f, 6f);
        g.Run(0.2);
        Assert.Empty(fx.Active());
        Assert.Equal(new Vector3(10, 11.5f, 0), arrow.worldPosition);

        fx.CreateArrow_Green(Vector3.Zero, new Vector3(10, 0, 0), 3);
        Assert.Equal(new[] { -1.5f, 0f, 1.5f }, fx.Active().Select(e => e.jumpHeight));
    }

    [Fact]
    public void Volumes_come_from_the_store_and_absent_ones_read_half()
    {
        // Only the music volume is stored, so the effect volume has to come from the default.
        var g = TestGame.Boot(prefs: p => p.SetFloat("gameMusic", -40f));
        Assert.Equal(-40f, g.audio.GetMixerFloat("MusicVolume"));
        Assert.Equal(0.5f, g.audio.GetMixerFloat("SoundEffectVolume"));
    }

    [Fact]
    public void The_same_music_keeps_playing_and_another_fades_out_first()
    {
        var audio = new CountingAudio();
        var s = new Scheduler();
        var music = new SoundManager(audio, new MemoryPreferences(), s, new Tweens(s));
        music.PlayBGM(SoundPath.BGM2, 1f);
        music.PlayBGM(SoundPath.BGM2, 1f);
        Assert.Equal(["SoundEffects/" + SoundPath.BGM2], audio.started);

        // The new track waits for the old one to fade. Half the volume is gone after 0.25 s, so
        // the further 0.3 s completes the fade, and BGM3, replaced in the meantime, is not
        // started.
        music.PlayBGM(SoundPath.BGM3, 1f);
        s.Advance(0.25);
        Assert.Equal(0.5f, audio.MusicChannelVolume, 1);
        // Asked again while fading: the fading clip is ignored, the latest other wish is what plays, once.
        music.PlayBGM(SoundPath.BGM2, 1f);
        music.PlayBGM(SoundPath.BGM, 1f);
        s.Advance(0.3);
        Assert.Equal(["SoundEffects/" + SoundPath.BGM2, "SoundEffects/" + SoundPath.BGM], audio.started);
        Assert.Equal(1f, audio.MusicChannelVolume);
        Assert.Equal(SoundPath.BGM, music.clip);
    }

    /// <summary>
    /// Records the path of each track started and skips null. MusicChannelVolume is a plain
    /// property, so the test can read back what the fade wrote to it.
    /// </summary>
    private sealed class CountingAudio : IAudio
    {
        public readonly List<string> started = new();
        public void PlayMusic(string? path, float volume = 1f) { if (path != null) started.Add(path); }
        public void StopMusic() { }
        public float MusicChannelVolume { get; set; } = 1f;
        public void PlayEffect(string path, float volume = 1f) { }
        public void SetMixerFloat(string parameter, float decibels) { }
        public float GetMixerFloat(string parameter) => 0;
    }
}
