using System.Runtime.InteropServices;

namespace Tovra.Render.Gpu;

/// <summary>
/// Clears only the depth buffer, for cameras that draw over earlier ones. The drawing library clears colour and
/// depth together, so this calls the GL entry point directly from the system's GL library.
/// </summary>
internal static unsafe class DepthClear
{
    private const uint DepthBufferBit = 0x00000100;
    private static delegate* unmanaged<uint, void> clear;
    private static bool looked;

    public static void Run()
    {
        if (!looked)
        {
            looked = true;
            var library = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
            if (NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, "glClear", out var entry))
            {
                clear = (delegate* unmanaged<uint, void>)entry;
            }
            else
            {
                Tovra.Engine.Log.Warning("glClear was not found; cameras that clear depth only draw over what is there.");
            }
        }
        if (clear != null)
        {
            clear(DepthBufferBit);
        }
    }
}
