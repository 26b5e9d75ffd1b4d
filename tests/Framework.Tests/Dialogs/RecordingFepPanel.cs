using DuvizUrurary.Native;

namespace Framework.Tests.Dialogs;

/// <summary>A text-entry panel that records the button reported to it.</summary>
public sealed class RecordingFepPanel : FepPanel
{
    public List<(Component Component, int Type, int Param)> Actions { get; } = [];

    public override void ComponentAction(Component c, int type, int param) => Actions.Add((c, type, param));
}
