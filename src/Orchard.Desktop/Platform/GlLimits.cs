using System.Runtime.InteropServices;

namespace Orchard.Desktop.Platform;

/// <summary>What the GL driver can hold: the largest picture (a render texture and its depth buffer) it makes.</summary>
internal static unsafe class GlLimits
{
    private const int MaxTextureSize = 0x0D33;
    private const int MaxRenderbufferSize = 0x84E8;
    private const int MaxViewportDims = 0x0D3A;

    // What GL 3.3 promises at least; used where the driver cannot be asked.
    private const int Assured = 4096;

    /// <summary>The longest side of a picture the driver can draw into. Ask on the window's thread, once it is open.</summary>
    public static int MaxPictureSide()
    {
        if (!NativeLibrary.TryLoad(LibraryName, out var library) || !NativeLibrary.TryGetExport(library, "glGetIntegerv", out var address))
        {
            return Assured;
        }

        var get = (delegate* unmanaged[Cdecl]<int, int*, void>)address;
        var side = int.MaxValue;
        Span<int> values = stackalloc int[2];
        foreach (var limit in (ReadOnlySpan<int>)[MaxTextureSize, MaxRenderbufferSize, MaxViewportDims])
        {
            values.Clear();
            fixed (int* into = values)
            {
                get(limit, into);
            }

            if (values[0] > 0)
            {
                side = Math.Min(side, limit == MaxViewportDims ? Math.Min(values[0], values[1] > 0 ? values[1] : values[0]) : values[0]);
            }
        }

        return side == int.MaxValue ? Assured : side;
    }

    private static string LibraryName =>
        OperatingSystem.IsWindows() ? "opengl32.dll"
        : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
        : "libGL.so.1";
}
