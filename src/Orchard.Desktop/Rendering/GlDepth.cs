using System.Runtime.InteropServices;

namespace Orchard.Desktop.Rendering;

/// <summary>
/// Clears only the depth buffer, so a stacked camera draws over the picture below it; rlgl has no call for it.
/// </summary>
internal static unsafe class GlDepth
{
    private const uint DepthBufferBit = 0x00000100;
    private static delegate* unmanaged<uint, void> clear;
    private static bool resolved;

    public static void Clear()
    {
        if (!resolved)
        {
            resolved = true;
            clear = (delegate* unmanaged<uint, void>)Resolve();
        }

        if (clear != null)
        {
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            clear(DepthBufferBit);
        }
    }

    private static nint Resolve()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glClear", out var fn))
            {
                return fn;
            }
        }

        return 0;
    }
}
