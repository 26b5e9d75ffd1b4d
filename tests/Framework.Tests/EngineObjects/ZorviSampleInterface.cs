/*
 * Serves as the component under test for settings loading and field copying. Settings lines write
 * the private fields by name, and the read-only properties expose them to the tests. Marked fields
 * are copied to properties, and the overrides log their calls in Steps so that tests can check the
 * order.
 */
using System.Numerics;
using DuvizUrurary.App;
using Engine.Rendering;

namespace Framework.Tests.EngineObjects;

/// <summary>A framework component with settings of every kind, marked fields for both steps and one accessor.</summary>
public sealed class ZorviSampleInterface : InterfaceBase<ZorviSampleInterface>
{
    public static string? Settings { get; set; }

#pragma warning disable IDE0044, IDE0051, CS0649, CS0414, CA1823 // Written by the settings and read by the component base through reflection.
    private int count_;
    private Vector2 place_;
    private string? title_;
    private RectF area_;
    private Color32 tint_;
    private bool flag_;
    private double ratio_;

    [ZorviFrameworkField(OnCreate = true)]
    private int early_ = 3;

    [ZorviFrameworkField]
    private int speed_ = 8;

    [ZorviFrameworkField]
    private string level_ = "hard";

    /// <summary>
    /// No property Missing exists, which makes the copy step log the field instead of stopping.
    /// </summary>
    [ZorviFrameworkField]
    private int missing_ = 1;
#pragma warning restore IDE0044, IDE0051, CS0649, CS0414, CA1823

    public int Count => count_;

    public Vector2 Place => place_;

    public string? Title => title_;

    public RectF Area => area_;

    public Color32 Tint => tint_;

    public bool Flag => flag_;

    public double Ratio => ratio_;

    public int Early { get; set; }

    public int Speed { get; set; }

    public string? LevelSeen { get; private set; }

    public List<string> Steps { get; } = [];

    public override void Init()
    {
        Steps.Add("init");
        base.Init();
    }

    /// <summary>
    /// level_ has no property Level to receive it, so this accessor directs the value to LevelSeen.
    /// </summary>
    protected override void OnInitFieldAccessor() => Add("level_", () => LevelSeen, v => LevelSeen = (string?)v);

    protected override string? LoadSettingsText()
    {
        Steps.Add("settings");
        return Settings;
    }
}
