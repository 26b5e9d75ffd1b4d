/*
 * Plays sounds by id through AppData and reads the result from the sounds' own state and from
 * SoundPlayer's music volume. Boot starts the game, waits until the boot screen has taken its
 * first step and then replaces the sound package with three generated clips. Tests must change the
 * system save after Boot, or that first step would read over their values. Since audio moves on
 * with the frames, the tests run frames between an action and its later effect.
 */
using DuvizUrurary.Resource;
using DuvizUrurary.Secure;
using Game.Form;
using Game.Tests.Support;
using TestSupport;

namespace Game.Tests.Main;

/// <summary>Music, effects and jingles by sound id through the game state, on the headless audio of a started game.</summary>
[Collection(GameGlobals.Name)]
public sealed class MusicTests : GameStateTest
{
    /// <summary>
    /// Indexes into the sound array that Boot builds, which has 56 places and so ends at id 55.
    /// </summary>
    private const int Track = 54;
    private const int Other = 50;
    private const int Tune = 28;

    private TestHost Boot()
    {
        TestHost host = StartGame();
        // The boot screen's first step reads the system save, which the tests then change.
        host.RunFramesUntil(() => FormManager.GetInstance().GetCurrentForm()?.IsAlive() == true);
        host.Invoke(() =>
        {
            var sounds = new SoundBase?[56];
            // The two tracks last a minute, far longer than the frames counted here, while the
            // tune ends after 300 ms so that the end of a jingle is soon reached.
            foreach ((int id, int ms, int type, int loop) in new[] { (Track, 60000, 0, -1), (Other, 60000, 0, -1), (Tune, 300, 1, 0) })
            {
                sounds[id] = new SoundOGG(host.Engine.Audio.LoadClip("s" + id, WaveFiles.Lasting(ms)), type, loop);
            }
            AppData.Current!.resSound_ = new ResourceManager { sound = sounds };
        });
        return host;
    }

    private static SoundBase Sound(int id) => AppData.Current!.GetSound(id)!;

    [Fact]
    public void Playing_the_track_that_plays_neither_restarts_nor_stops_it_and_another_track_replaces_it()
    {
        using TestHost host = Boot();
        host.Invoke(() => AppData.Current!.PlayBgm(Track));
        host.RunFrames(10);
        float at = host.Invoke(() => Sound(Track).GetTime());
        // The track must have moved clearly away from its start, or a restart by the second
        // PlayBgm could not be told from playing on.
        Assert.True(at > 0.1f);

        host.Invoke(() => AppData.Current!.PlayBgm(Track));
        Assert.True(host.Invoke(() => Sound(Track).GetTime()) >= at);
        Assert.Equal(SoundBase.PLAYING, host.Invoke(() => Sound(Track).GetState()));

        host.Invoke(() => AppData.Current!.PlayBgm(Other));
        // The replaced track is left paused.
        Assert.Equal((SoundBase.PAUSED, SoundBase.PLAYING), host.Invoke(() => (Sound(Track).GetState(), Sound(Other).GetState())));
    }

    [Fact]
    public void Stopping_the_music_and_resuming_it_keeps_it_silent()
    {
        using TestHost host = Boot();
        host.Invoke(() => AppData.Current!.PlayBgm(Track));
        // An id of -1 stops the music and is also what oldBgmId_ then holds, so ResumeBgm finds no
        // track to start again.
        host.Invoke(() => AppData.Current!.PlayBgm(-1));
        host.Invoke(() => AppData.Current!.ResumeBgm());
        Assert.Equal(SoundBase.PAUSED, host.Invoke(() => Sound(Track).GetState()));
        Assert.Equal(-1, host.Invoke(() => AppData.Current!.oldBgmId_));
    }

    [Theory]
    [InlineData(5, 255)]
    [InlineData(2, 102)]
    [InlineData(0, 0)]
    public void A_jingle_keeps_the_music_silent_while_it_plays_and_20_frames_after_then_gives_back_the_music_level(int level, int volume)
    {
        using TestHost host = Boot();
        host.Invoke(() =>
        {
            // Rebuilds the settings from their defaults with just the music level changed, before
            // the music starts.
            AppData.Current!.sysSave_.ints = [.. Enumerable.Range(0, AppData.defSysSaveI.Length)
                .Select(i => new SecureInt(i == AppData.SYSSAVEI_BGM_LEVEL ? level : AppData.defSysSaveI[i]))];
            AppData.Current.PlayBgm(Track);
            AppData.Current.PlayJingle(Tune);
        });
        Assert.Equal(0, host.Invoke(() => SoundPlayer.GetInstance().GetVolume(SoundBase.TYPE_BGM)));
        Assert.Same(host.Invoke(() => Sound(Tune)), Game.Main.GetJingle());

        host.RunFramesUntil(() => Sound(Tune).GetState() != SoundBase.PLAYING);
        // 19 frames is one short of the 20 that the silence lasts after the tune, so the volume
        // must still be 0 and the jingle still held.
        host.RunFrames(19);
        Assert.Equal(0, host.Invoke(() => SoundPlayer.GetInstance().GetVolume(SoundBase.TYPE_BGM)));
        Assert.NotNull(Game.Main.GetJingle());

        host.RunFramesUntil(() => Game.Main.GetJingle() == null);
        Assert.Equal(volume, host.Invoke(() => SoundPlayer.GetInstance().GetVolume(SoundBase.TYPE_BGM)));
        // The track counts as playing throughout; it was the volume that kept it silent.
        Assert.Equal(SoundBase.PLAYING, host.Invoke(() => Sound(Track).GetState()));
    }
}
