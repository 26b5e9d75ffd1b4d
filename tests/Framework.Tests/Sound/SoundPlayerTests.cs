/*
 * Plays generated clips through the SoundPlayer and reads the results from each sound's track_,
 * the audio source of the port it holds, or null when it holds none. Clip, Play and OnMain move
 * the work to the host's main thread, and Wait runs frames to let time pass. The constructor ties
 * the framework clock to the host's, so the player's waiting and the sources' positions advance
 * together.
 */
using DuvizUrurary.Lang;
using DuvizUrurary.Resource;
using DuvizUrurary.Util;
using Engine.Audio;
using Framework.Tests.Support;
using TestSupport;

namespace Framework.Tests.Sound;

/// <summary>
/// The sound player on the headless audio, whose sources keep their state and time against the test host's clock:
/// ports, restarts in place, mutes and master switches, the volume curve and the jingle.
/// </summary>
[Collection(FrameworkGlobals.Name)]
public sealed class SoundPlayerTests : HostedApplicationTest
{
    public SoundPlayerTests()
    {
        // The host counts seconds and the framework milliseconds. Rounding keeps a value just
        // under a whole millisecond from being cut down to the one before.
        JSystem.SetClock(() => (long)Math.Round(Host.Clock.Now * 1000));

        // The editor plays everything at a tenth; the shipped program does not.
        Config.ENGINE_EDITOR = false;
    }

    /// <summary>
    /// The clip is built from wave data of the given length, so a test chooses exactly when a sound
    /// ends.
    /// </summary>
    private SoundOGG Clip(int milliseconds, int type, int loop = 0) => Host.Invoke(() =>
    {
        IAudioClip clip = Host.Engine.Audio.LoadClip("tone", WaveFiles.Lasting(milliseconds));
        return new SoundOGG(clip, type, loop);
    });

    private void Play(SoundBase sound) => Host.Invoke(() => SoundPlayer.GetInstance().Play(sound));

    private T OnMain<T>(Func<T> read) => Host.Invoke(read);

    /// <summary>Runs frames until <paramref name="seconds"/> of the host's clock have passed.</summary>
    private void Wait(double seconds)
    {
        // The wait ends on the first frame at or past the target, so it can last slightly longer
        // than asked; the time checks leave room for that.
        double until = Host.Clock.Now + seconds;
        Host.RunFramesUntil(() => Host.Clock.Now >= until);
    }

    [Fact]
    public void Music_played_again_while_it_plays_starts_over_on_its_own_port()
    {
        SoundOGG music = Clip(5000, SoundBase.TYPE_BGM, SoundBase.LOOP_INFINITY);
        Play(music);
        Wait(1);
        IAudioSource? before = OnMain(() => music.track_);
        Assert.True(OnMain(music.GetTime) > 0.9f);

        Play(music);
        // The same source object shows that the replay used the port it had and did not take a
        // second one.
        Assert.Same(before, OnMain(() => music.track_));
        Assert.Equal(0f, OnMain(music.GetTime), 2);
        Assert.Equal(SoundBase.PLAYING, OnMain(music.GetState));
        Assert.Equal([music], OnMain(() => SoundPlayer.GetInstance().GetPlayingList().ToArray()));
    }

    [Fact]
    public void Mutes_and_master_switches_act_on_music_and_effects_as_their_kinds_want()
    {
        SoundPlayer player = SoundPlayer.GetInstance();
        SoundOGG effect = Clip(2000, SoundBase.TYPE_SE, SoundBase.LOOP_INFINITY);
        SoundOGG music = Clip(2000, SoundBase.TYPE_BGM);
        // Everything runs in one call with no frame between, so each switch has to act at once and
        // not at the next update.
        Host.Invoke(() =>
        {
            player.SetVolume(SoundBase.TYPE_SE, 255);
            player.SetVolume(SoundBase.TYPE_BGM, 255);

            // A muted effect is not played at all; muted music plays, silent.
            player.SetMute(SoundBase.TYPE_SE, true);
            player.SetMute(SoundBase.TYPE_BGM, true);
            player.Play(effect);
            player.Play(music);
            Assert.Null(effect.track_);
            Assert.Equal(0f, music.track_!.Volume);
            Assert.True(music.track_.IsPlaying);

            // With the effects' master switch off an effect takes a port and plays at volume 0.
            player.SetMute(SoundBase.TYPE_SE, false);
            player.SetMasterVolume(SoundBase.TYPE_SE, 0);
            player.Play(effect);
            Assert.NotNull(effect.track_);
            Assert.Equal(0f, effect.track_!.Volume);

            // Switching it on again gives the playing looped effect its stored volume at once.
            player.SetMasterVolume(SoundBase.TYPE_SE, 1);
            Assert.Equal(SoundOGG.Level(255, false, 255), effect.track_.Volume);
        });
    }

    [Fact]
    public void A_fifth_sound_is_not_heard_until_one_of_the_four_has_ended()
    {
        SoundOGG shortOne = Clip(100, SoundBase.TYPE_SE);
        SoundOGG[] longOnes = [Clip(3000, SoundBase.TYPE_SE), Clip(3000, SoundBase.TYPE_SE), Clip(3000, SoundBase.TYPE_SE)];
        SoundOGG fifth = Clip(3000, SoundBase.TYPE_SE);
        Play(shortOne);
        foreach (SoundOGG sound in longOnes)
        {
            Play(sound);
        }

        Play(fifth);
        // With the ports full the call is dropped without an error. The sound is not queued: it
        // stays paused and has to be played again once a port is free.
        Assert.Null(OnMain(() => fifth.track_));
        Assert.Equal(SoundBase.PAUSED, OnMain(fifth.GetState));

        // 0.2 s is past the end of the 100 ms sound but well within the 3 s ones, so exactly one
        // port comes free.
        Wait(0.2);
        Play(fifth);
        Assert.NotNull(OnMain(() => fifth.track_));
        Assert.Equal(SoundBase.PLAYING, OnMain(fifth.GetState));
        Assert.All(longOnes, sound => Assert.Equal(SoundBase.PLAYING, OnMain(sound.GetState)));
    }

    /// <summary>
    /// With the desktop type 204 and 230 both give 0.6 and 255 gives 1. With type 0 the level is
    /// linear: 204 / 255 = 0.8, and full volume with a clip factor of 51 gives 51 / 255 = 0.2.
    /// </summary>
    [Theory]
    [InlineData(Config.APPLITYPE_STEAM, 255, 255, 1f)]
    [InlineData(Config.APPLITYPE_STEAM, 204, 255, 0.6f)]
    [InlineData(Config.APPLITYPE_STEAM, 230, 255, 0.6f)]
    [InlineData(Config.APPLITYPE_STEAM, 0, 255, 0f)]
    [InlineData(0, 204, 255, 0.8f)]
    [InlineData(0, 255, 51, 0.2f)]
    public void The_source_volume_follows_the_store_type_curve_and_the_clip_factor(int appliType, int volume, int baseVolume,
        float expected)
    {
        Config.APPLI_TYPE = appliType;
        Assert.Equal(expected, SoundOGG.Level(volume, false, baseVolume), 3);
        Assert.Equal(0f, SoundOGG.Level(volume, true, baseVolume));
    }

    [Fact]
    public void Below_204_the_desktop_curve_rises_from_silence_to_its_plateau()
    {
        Config.APPLI_TYPE = Config.APPLITYPE_STEAM;
        // The 205 values cover volumes 0 to 204, so the index in the array is the volume.
        float[] levels = [.. Enumerable.Range(0, 205).Select(v => SoundOGG.Level(v, false, 255))];
        Assert.Equal(0f, levels[0]);
        Assert.Equal(0.6f, levels[204], 3);
        Assert.All(Enumerable.Range(1, 204), v => Assert.True(levels[v] >= levels[v - 1], $"the level falls at {v}"));
    }

    [Fact]
    public void A_jingle_silences_the_music_then_puts_it_back_where_it_was_a_second_after_the_jingle_ends()
    {
        SoundPlayer player = SoundPlayer.GetInstance();
        SoundOGG music = Clip(20_000, SoundBase.TYPE_BGM, SoundBase.LOOP_INFINITY);
        SoundOGG jingle = Clip(2000, SoundBase.TYPE_SE);
        // A volume other than full, so that a restored 127 can be told from a reset to the
        // maximum.
        Host.Invoke(() => player.SetVolume(SoundBase.TYPE_BGM, 127));
        Play(music);
        Wait(1);
        float before = OnMain(music.GetTime);

        double start = Host.Clock.Now;
        Host.Invoke(() => player.PlayJingle(jingle));
        Assert.Equal(0f, OnMain(() => music.track_!.Volume));
        Assert.True(OnMain(() => music.track_!.IsPlaying), "the music keeps running under the jingle");
        Assert.Equal(SoundPlayer.JingleState.Play, OnMain(player.GetJingleState));

        // About three seconds on: two of jingle, one of waiting.
        Host.RunFramesUntil(() => player.GetJingleState() == SoundPlayer.JingleState.None);
        double elapsed = Host.Clock.Now - start;
        Assert.Equal(127, OnMain(() => player.GetVolume(SoundBase.TYPE_BGM)));
        Assert.Equal(SoundOGG.Level(127, false, 255), OnMain(() => music.track_!.Volume));
        // The music ran on silently for about three seconds, so without the jump back it would be
        // near 4 s and not near 1 s.
        Assert.InRange(OnMain(music.GetTime), before, before + 0.2f);
        // 2 s of jingle and 1 s of waiting make 3.0 s; the other 0.3 s allows for whole frames.
        Assert.InRange(elapsed, 3.0, 3.3);
    }

    [Fact]
    public void A_music_volume_set_during_the_jingle_wins_and_nothing_is_restored()
    {
        SoundPlayer player = SoundPlayer.GetInstance();
        SoundOGG music = Clip(20_000, SoundBase.TYPE_BGM, SoundBase.LOOP_INFINITY);
        SoundOGG jingle = Clip(500, SoundBase.TYPE_SE);
        Host.Invoke(() => player.SetVolume(SoundBase.TYPE_BGM, 127));
        Play(music);
        Host.Invoke(() => player.PlayJingle(jingle));
        Host.Invoke(() => player.SetVolume(SoundBase.TYPE_BGM, 200));

        Host.RunFramesUntil(() => player.GetJingleState() == SoundPlayer.JingleState.None);
        Assert.Equal(200, OnMain(() => player.GetVolume(SoundBase.TYPE_BGM)));
        // -1 means that no music volume is held for restoring: the SetVolume call during the
        // jingle discarded the 127.
        Assert.Equal(-1, OnMain(player.GetJingleBgmVolume));
        // The music started just before the jingle, so going back would leave it near 0. Running
        // on through 0.5 s of jingle and the wait brings it to about 1.5 s.
        Assert.True(OnMain(music.GetTime) > 1f, "the music went on instead of going back");
    }

    [Fact]
    public void The_loop_count_decides_looping_when_played_and_only_minus_one_loops_when_set_later()
    {
        SoundOGG sound = Clip(1000, SoundBase.TYPE_SE, loop: 2);
        Play(sound);
        Assert.True(OnMain(() => sound.track_!.Loop));

        // The same count of 2 that made the source loop when played turns looping off when set on
        // a playing sound, since SetLoop compares with LOOP_INFINITY alone.
        Host.Invoke(() => sound.SetLoop(2));
        Assert.False(OnMain(() => sound.track_!.Loop));
        Host.Invoke(() => sound.SetLoop(SoundBase.LOOP_INFINITY));
        Assert.True(OnMain(() => sound.track_!.Loop));
    }

    [Fact]
    public void A_position_set_without_a_port_is_where_the_next_play_starts()
    {
        SoundOGG music = Clip(5000, SoundBase.TYPE_BGM);
        Host.Invoke(() => music.SetTime(2.5f));
        // Without a port there is no position to read, so GetTime gives NaN and the 2.5 s are kept
        // in reserve.
        Assert.True(float.IsNaN(OnMain(music.GetTime)));
        Play(music);
        Assert.Equal(2.5f, OnMain(music.GetTime), 2);
        // Playing uses up the reserve, so a later play does not jump to 2.5 s again.
        Assert.True(float.IsNaN(OnMain(music.GetPlayTimeReserve)));
    }

    [Fact]
    public void Fewer_ports_free_the_ones_beyond_and_more_ports_take_more_sounds()
    {
        SoundPlayer player = SoundPlayer.GetInstance();
        SoundOGG[] sounds = [.. Enumerable.Range(0, 6).Select(_ => Clip(3000, SoundBase.TYPE_SE))];
        Host.Invoke(() =>
        {
            foreach (SoundOGG sound in sounds[..4])
            {
                player.Play(sound);
            }

            // The first four sounds fill the ports. Cutting to two takes the source from the
            // fourth sound, while the first plays on.
            player.SetPortMax(2);
            Assert.Equal(2, player.GetPortMax());
            Assert.NotNull(sounds[0].track_);
            Assert.Null(sounds[3].track_);

            // Going back to four opens two empty ports, one for each of the last two sounds; the
            // sounds cut off before do not return by themselves.
            player.SetPortMax(4);
            player.Play(sounds[4]);
            player.Play(sounds[5]);
            Assert.NotNull(sounds[4].track_);
            Assert.NotNull(sounds[5].track_);
        });
    }

    [Fact]
    public void A_disposed_sound_has_no_data_and_lets_go_of_its_port()
    {
        // An endless loop, so the port can only come free through Dispose and not because the clip
        // ran out.
        SoundOGG sound = Clip(3000, SoundBase.TYPE_SE, SoundBase.LOOP_INFINITY);
        Play(sound);
        Host.Invoke(sound.Dispose);
        Assert.Equal(SoundBase.NO_DATA, OnMain(sound.GetState));
        Assert.Null(OnMain(() => sound.track_));
        Assert.Empty(OnMain(() => SoundPlayer.GetInstance().GetPlayingList().ToArray()));
    }
}
