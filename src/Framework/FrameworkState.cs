using DuvizUrurary.Account;
using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Native;
using DuvizUrurary.Resource;
using DuvizUrurary.Util;

namespace DuvizUrurary;

/// <summary>
/// The one place that puts the framework's process-wide state back to its start, so that tests can run one
/// application after another in one process.
/// </summary>
/// <remarks>
/// Rule for static state: a subsystem whose API lets it keeps its state in one context object (an instance that the
/// application owns, or one static holder that a single reset replaces), not in loose static fields. Where the API
/// makes a static unavoidable, the class gets an <c>internal static void ResetForTests()</c> (or another
/// parameterless <c>Reset…</c>) and that reset is called from <see cref="ResetAll"/>. A test in the framework's test
/// project fails when a static reset of the framework is not reached from here.
/// </remarks>
internal static class FrameworkState
{
    /// <summary>Every process-wide static of the framework back to its start.</summary>
    internal static void ResetAll()
    {
        JThread.ResetForTests();
        Config.ResetToDefaults();
        DeveloperSettings.ResetForTests();
        Log.ResetForTests();
        Surface.TouchOption.ResetForTests();
        Surface.SurfaceManagerBase.ResetForTests();
        IApplication.ResetForTests();
        ZorviPlugin.ResetForTests();
        AdMobPlugin.ResetForTests();
        FormManagerBase.ResetForTests();
        ControllerForm.ResetForTests();
        ZorviBase.ResetForTests();
        Dialog.ResetForTests();
        Form.WebView.WebBox.ResetForTests();
        DialogForm.ResetForTests();
        Language.Language.ResetState();
        ApplicationManager.ResetForTests();
        Graphics.Offscreen.ResetTargetsForTests();
        TextTable.ResetUserTableForTests();
        AnalyticsTracker.ResetForTests();
        Trophy.ResetForTests();
        ActionReplay.ResetForTests();
        Canvas.ResetForTests();
        KInput.ResetForTests();
        Keypad.ResetForTests();
        Joystick.ResetForTests();
        SplashScreen.ResetForTests();
        SteamInputManager.ResetForTests();
        XboxManager.ResetForTests();
        SoundPlayer.ResetForTests();
        Duvizuru.ResetForTests();
        Duvizuru.ResetStockForTests();
        NotifyManager.ResetForTests();
        ZorviAccount.ResetForTests();
        FepPanel.ResetForTests();
        JSystem.SetClock(null);
        ClockTime.ResetForTests();
        JRandom.ResetForTests();
        JavaPlugin.ResetForTests();
        JLocale.ResetForTests();
        EngineUtil.ResetForTests();
        Storage.ResetForTests();
        RecordStore.ResetForTests();
        AssetReader.ResetForTests();
        RecordKey.ResetForTests();
        Encrypter.ResetForTests();
        Graphics.Offscreen.ResetForTests();
        Form.UIComponent.ResetForTests();
        Graphics.Image.ResetForTests();
        StreamUtil.InitStatics();
        TimeUtil.ResetForTests();
        Profiler.ResetForTests();
        FieldInitializer.ResetForTests();
        GraphicsFont.ResetForTests();
        ResourceManager.ResetForTests();
        Seb.ResetForTests();
        Http.ResetForTests();
        SaveRecorderBase.ResetForTests();
        ReviewManager.ResetForTests();
        AdMobView.ResetForTests();
        InterstitialAd.ResetForTests();
        Graphics.Graphics.ResetRenderStatics();
        Graphics.Graphics.ResetTextStatics();
        Graphics.ShaderBuilder.InitStatics();
        Graphics.ShaderManager.ResetForTests();
        Graphics.MaterialManager.ResetForTests();
        Graphics.MeshManager.ResetForTests();
        Graphics.MeshBuilder.InitStatics();
        Graphics.Font.ResetForTests();
    }
}
