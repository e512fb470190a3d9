using System.Numerics;
using System.Runtime.CompilerServices;

namespace Trailblaze.Engine.Maths;

/// <summary>
/// Exact (bit for bit) comparisons, for caches that must give back what a fresh computation would: equal bits give
/// equal arithmetic, where == would take a -0 for a 0 and never take a NaN for itself.
/// </summary>
internal static class BitEquality
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Same(Vector2 a, Vector2 b) => Bits(a) == Bits(b);

    /// <summary>Both components' bits in one number: two vectors are the same, bit for bit, when these are equal.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static long Bits(Vector2 v) => Unsafe.As<Vector2, long>(ref v);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Same(in Vector3 a, in Vector3 b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Same(in Quaternion a, in Quaternion b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z) && Same(a.W, b.W);
}
