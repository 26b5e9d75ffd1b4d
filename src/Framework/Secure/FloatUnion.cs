using System.Runtime.InteropServices;

namespace DuvizUrurary.Secure;

/// <summary>
/// A 32-bit float and a 32-bit integer over the same four bytes. <see cref="XFloat"/> keeps its scrambled bits in
/// <see cref="Bits"/>; <see cref="Value"/> is never read as a number there.
/// </summary>
[StructLayout(LayoutKind.Explicit)]
public struct FloatUnion
{
    [FieldOffset(0)]
    public float Value;

    [FieldOffset(0)]
    public int Bits;
}
