using System.Runtime.InteropServices;

namespace DuvizUrurary.Secure;

/// <summary>
/// A 64-bit float and a 64-bit integer over the same eight bytes. <see cref="XDouble"/> keeps its scrambled bits in
/// <see cref="Bits"/>; <see cref="Value"/> is never read as a number there.
/// </summary>
[StructLayout(LayoutKind.Explicit)]
public struct DoubleUnion
{
    [FieldOffset(0)]
    public double Value;

    [FieldOffset(0)]
    public long Bits;
}
