/*
 * Covers JavaPlugin in its two modes. Off the device it gives fixed answers, and questions from a
 * worker are answered while the host runs frames. On the device it asks platform objects, replaced
 * here by FakeJavaObject instances bound through BindForTests, which record calls and count
 * releases.
 */
using DuvizUrurary.Lang;
using DuvizUrurary.Util;
using Framework.Tests.Support;
using TestSupport;

namespace Framework.Tests.Locale;

[Collection(FrameworkGlobals.Name)]
public class JavaPluginTests : FrameworkStateTest
{
    [Fact]
    public void OffTheDeviceTheAnswersAreFixed()
    {
        Assert.Equal(["ja", "JP"], JavaPlugin.GetDefaultLocale());
        Assert.Equal("Asia/Tokyo", JavaPlugin.GetDefaultTimeZone());
        // Offsets are in milliseconds: 9 hours × 3,600,000 = 32,400,000. An unknown zone gives 0
        // instead of an exception.
        Assert.Equal(32400000, JavaPlugin.GetUtcOffset("Asia/Tokyo"));
        Assert.Equal(0, JavaPlugin.GetUtcOffset("Not/AZone"));
        Assert.Equal(0, JavaPlugin.FreeMemory());
        Assert.Equal(0, JavaPlugin.TotalMemory());
        Assert.Equal(0, JRuntime.GetRuntime().FreeMemory());
        Assert.Equal(0, JRuntime.GetRuntime().TotalMemory());
        Assert.True(JavaPlugin.IsInit);
        Assert.Null(JavaPlugin.TimeZone);
    }

    [Fact]
    public async Task AWorkersQuestionIsAnsweredOnTheMainThread()
    {
        var app = new TestApplication();
        using var host = new TestHost(app);
        Task<int> offset = Task.Run(() => JavaPlugin.GetUtcOffset("Asia/Kathmandu"));
        Task<string> zone = Task.Run(JavaPlugin.GetDefaultTimeZone);
        host.RunFramesUntil(() => offset.IsCompleted && zone.IsCompleted);
        // 5 hours 45 minutes is 20,700,000 ms, a zone whose offset is not a whole number of hours.
        Assert.Equal(20700000, await offset);
        Assert.Equal("Asia/Tokyo", await zone);
    }

    [Fact]
    public void AFailureOfTheQuestionReachesTheWorker()
    {
        var app = new TestApplication();
        using var host = new TestHost(app);
        Task<int> offset = Task.Run(() => JavaPlugin.GetUtcOffset(null!));
        // IsCompleted is also true for a failed task, so the loop ends here too. The task wraps
        // the failure in an AggregateException, hence the look at InnerException below.
        host.RunFramesUntil(() => offset.IsCompleted);
        Assert.IsType<ArgumentNullException>(offset.Exception!.InnerException);
    }

    [Fact]
    public void OnTheDeviceThePlatformObjectsAreAskedAndReleased()
    {
        Config.APPLI_TYPE = Config.APPLITYPE_ANDROID;
        Config.ENGINE_EDITOR = false;
        var locale = new FakeJavaObject().Answer("getLanguage", "fr").Answer("getCountry", "CA");
        var zone = new FakeJavaObject().Answer("getID", "Europe/Paris").Answer("getRawOffset", 3600000);
        // The fake casts the boxed answer to the type asked for, and unboxing needs the exact
        // type. The L suffixes matter: a boxed int would fail where a long is asked for.
        var runtime = new FakeJavaObject().Answer("freeMemory", 100L).Answer("totalMemory", 400L);
        var localeClass = new FakeJavaObject().Answer("getDefault", locale);
        // Both members hand out the same zone object, so one default-zone question and one offset
        // question add up to the two releases checked below.
        var zoneClass = new FakeJavaObject().Answer("getDefault", zone).Answer("getTimeZone", zone);
        var runtimeClass = new FakeJavaObject().Answer("getRuntime", runtime);
        JavaPlugin.BindForTests(localeClass, zoneClass, runtimeClass);

        Assert.Equal(["fr", "CA"], JavaPlugin.GetDefaultLocale());
        Assert.Equal(1, locale.Disposed);
        Assert.Equal("Europe/Paris", JavaPlugin.GetDefaultTimeZone());
        Assert.Equal(3600000, JavaPlugin.GetUtcOffset("Europe/Paris"));
        Assert.Equal(2, zone.Disposed);
        Assert.Contains(zoneClass.Calls, c => c.Name == "getTimeZone" && (string?)c.Args.Single() == "Europe/Paris");
        Assert.Equal(100, JavaPlugin.FreeMemory());
        Assert.Equal(400, JavaPlugin.TotalMemory());
        Assert.Equal(2, runtime.Disposed);

        // No fixed answers on the device: a platform failure reaches the caller, and the object is still released.
        var broken = new FakeJavaObject();
        // The broken zone has no answers, so the fake throws InvalidOperationException when asked
        // for its id. Its single release shows that the object is let go on the failing path as
        // well.
        JavaPlugin.BindForTests(localeClass, new FakeJavaObject().Answer("getDefault", broken), runtimeClass);
        Assert.Throws<InvalidOperationException>(JavaPlugin.GetDefaultTimeZone);
        Assert.Equal(1, broken.Disposed);
    }
}
