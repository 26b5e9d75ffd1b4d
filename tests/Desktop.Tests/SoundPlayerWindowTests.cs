/*
 * Plays one scripted sound scene inside a captured application run, then checks what the scene
 * recorded. The test hands a SoundApplication to FrameCapture, whose drawing reaches OnDraw; the
 * first draw plays everything and stores volumes and states in properties. The assertions read
 * those properties only after the run has returned. Framework state is reset before and after the
 * test, so that neither inherits sounds or settings from the other.
 */
using DuvizUrurary;
using DuvizUrurary.App;
using DuvizUrurary.Resource;
using DuvizUrurary.Util;
using TestSupport;

namespace Desktop.Tests;

/// <summary>
/// The sound player on the desktop backend's audio (a null sound device in the test run): the desktop store's
/// volume curve reaches the sources, a fifth sound finds no port, a jingle silences looping music at once.
/// </summary>
[Trait("Category", "Window")]
public sealed class SoundPlayerWindowTests : IDisposable
{
    public SoundPlayerWindowTests()
    {
        FrameworkState.ResetAll();
    }

    public void Dispose()
    {
        FrameworkState.ResetAll();
        GC.SuppressFinalize(this);
    }

    [WindowFact]
    public void The_player_plays_through_the_desktop_audio()
    {
        var app = new SoundApplication();
        FrameCapture.Run(app, "sound", 240, 280, () => app.Failure, repaint: 2);
        // Levels is filled in scene order: the music at volume 204, the first effect at 255, then
        // the music during the jingle.
        Assert.Equal(new[] { 0.6f, 1f }, app.Levels.Take(2), new FloatNear());
        Assert.Equal((SoundBase.PLAYING, SoundBase.PAUSED), (app.FourthState, app.FifthState));
        Assert.Equal(0f, app.Levels[2], 3);
    }

    private sealed class FloatNear : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => Math.Abs(x - y) < 0.01f;

        /// <summary>
        /// Two floats within the tolerance may differ in their bits, so a constant is the hash that
        /// keeps equal values on equal hashes.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }

    /// <summary>Plays the scene once, at the first repaint, on the main thread, as the desktop store edition.</summary>
    private sealed class SoundApplication : IApplication
    {
        private DuvizUrurary.Form.FormManagerBase? forms_;
        private bool done_;

        public SoundApplication() => Init(this);

        public Exception? Failure { get; private set; }

        public List<float> Levels { get; } = [];

        public int FourthState { get; private set; }

        public int FifthState { get; private set; }

        public override DuvizUrurary.Form.FormManagerBase? GetFormManager() => forms_;

        protected override Type? FindConfigType() => null;

        protected override void OnCreate()
        {
            forms_ = new DuvizUrurary.Form.FormManagerBase();
            forms_.Push(new DuvizUrurary.Form.FormBase());
        }

        protected override void OnUpdate()
        {
        }

        protected override void OnDraw()
        {
            if (done_)
            {
                return;
            }
            // Set before the scene starts, so a later draw does not replay it even if it throws
            // midway.
            done_ = true;
            (int type, bool editor) = (Config.APPLI_TYPE, Config.ENGINE_EDITOR);
            (Config.APPLI_TYPE, Config.ENGINE_EDITOR) = (Config.APPLITYPE_STEAM, false);
            try
            {
                SoundOGG Clip(int kind, int loop = 0) => new(Engine!.Audio.LoadClip("tone", WaveFiles.Lasting(5000)), kind, loop);
                SoundPlayer player = SoundPlayer.GetInstance();
                SoundOGG music = Clip(SoundBase.TYPE_BGM, SoundBase.LOOP_INFINITY);
                player.SetVolume(SoundBase.TYPE_BGM, 204);
                player.Play(music);
                // Read straight after Play; a music without a track would throw here and end up in
                // Failure.
                Levels.Add(music.track_!.Volume);
                player.SetVolume(SoundBase.TYPE_SE, 255);
                SoundOGG[] effects = [Clip(SoundBase.TYPE_SE), Clip(SoundBase.TYPE_SE), Clip(SoundBase.TYPE_SE), Clip(SoundBase.TYPE_SE)];
                foreach (SoundOGG e in effects)
                {
                    player.Play(e);
                }
                Levels.Add(effects[0].track_!.Volume);
                // The music holds the first port, so effects[2] is the fourth sound and effects[3]
                // the fifth.
                FourthState = effects[2].GetState();
                FifthState = effects[3].GetState();
                // Stopping the effects gives their ports back before the jingle needs one, while
                // the music plays on.
                foreach (SoundOGG e in effects)
                {
                    player.Stop(e);
                }
                player.PlayJingle(Clip(SoundBase.TYPE_SE));
                // No frame passes between the jingle's start and this reading, so a gradual fade
                // would still show a level above 0.
                Levels.Add(music.track_!.Volume);
                player.PlayJingle(null);
                player.Stop(music);
            }
            catch (Exception e)
            {
                // Kept rather than thrown out of the draw; the test's callback passes it to
                // FrameCapture.
                Failure = e;
            }
            finally
            {
                (Config.APPLI_TYPE, Config.ENGINE_EDITOR) = (type, editor);
            }
        }
    }
}
