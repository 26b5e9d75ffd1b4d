using DuvizUrurary.Graphics;
using DuvizUrurary.Util;
using Framework.Tests.Support;

namespace Framework.Tests.Meshes;

/// <summary>Idle builders are collected only while the top form is a main window, as the form itself says.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class MainWindowIdleTests : HostedApplicationTest
{
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_top_form_counts_as_a_main_window_unless_forms_are_dialog_like(bool framework, bool mainWindow)
    {
        Config.FRAMEWORK = framework;
        Assert.Equal(mainWindow, Host.Invoke(() => MeshManager.MainWindowOnTop()));
    }
}
