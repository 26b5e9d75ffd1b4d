using DuvizUrurary.Surface;

namespace Framework.Tests.Surfaces;

/// <summary>A manager whose surfaces the test adds.</summary>
internal sealed class StepManager : SurfaceManagerBase
{
    public void Add(SurfaceBase s) => surfaceList_.Add(s);
}
