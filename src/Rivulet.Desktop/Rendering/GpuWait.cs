using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Rivulet.Desktop.Rendering;

/// <summary>
/// Waits until the GPU has done everything it was given (glFinish), so the bench can time the stages of
/// a frame one by one. Normal drawing never waits like this. <see cref="Available"/> is false where
/// the GL library cannot be found; the times then only cover handing the work over.
/// </summary>
internal static unsafe class GpuWait
{
    private static readonly delegate* unmanaged<void> finish = Find();

    public static bool Available => finish != null;

    /// <summary>Sends Raylib's pending batch, waits for the GPU, and returns <see cref="Stopwatch.GetTimestamp"/>.</summary>
    public static long Now()
    {
        Rlgl.DrawRenderBatchActive();
        if (finish != null) finish();
        return Stopwatch.GetTimestamp();
    }

    private static delegate* unmanaged<void> Find()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glFinish", out var f))
                return (delegate* unmanaged<void>)f;
        }
        return null;
    }
}
