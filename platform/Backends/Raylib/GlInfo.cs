using System.Runtime.InteropServices;

namespace Dogfight.Platform.Backends.Raylib;

/// <summary>What the current OpenGL context says about itself (raylib does not pass its renderer string on).</summary>
internal static partial class GlInfo
{
    private const uint GlRenderer = 0x1F01;

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial nint GetString(uint name);

    /// <summary>The renderer string of the context current on this thread ("llvmpipe (LLVM 15.0.6, 256 bits)"), or empty.</summary>
    public static string Renderer()
    {
        try
        {
            nint text = GetString(GlRenderer);
            return text == 0 ? "" : Marshal.PtrToStringUTF8(text) ?? "";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "";
        }
    }
}
