using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vellmora.Desktop.Rendering;

/// <summary>
/// The few rlgl calls the renderer makes per vertex, imported without the GC transition: they
/// only append to raylib's vertex batch, and thousands of them run every frame.
/// </summary>
internal static partial class Rl
{
    /// <summary>rlgl's mode for quads (RL_QUADS).</summary>
    public const int Quads = 0x0007;

    /// <summary>OpenGL blend factors and equation used with raylib's custom blend modes.</summary>
    public const int GlZero = 0;
    public const int GlOne = 1;
    public const int GlSrcAlpha = 0x0302;
    public const int GlOneMinusSrcAlpha = 0x0303;
    public const int GlFuncAdd = 0x8006;

    private const string Lib = "raylib";

    [LibraryImport(Lib, EntryPoint = "rlBegin")]
    [SuppressGCTransition]
    internal static partial void Begin(int mode);

    [LibraryImport(Lib, EntryPoint = "rlEnd")]
    [SuppressGCTransition]
    internal static partial void End();

    [LibraryImport(Lib, EntryPoint = "rlSetTexture")]
    [SuppressGCTransition]
    internal static partial void SetTexture(uint id);

    [LibraryImport(Lib, EntryPoint = "rlVertex2f")]
    [SuppressGCTransition]
    internal static partial void Vertex2f(float x, float y);

    [LibraryImport(Lib, EntryPoint = "rlTexCoord2f")]
    [SuppressGCTransition]
    internal static partial void TexCoord2f(float x, float y);

    [LibraryImport(Lib, EntryPoint = "rlColor4ub")]
    [SuppressGCTransition]
    internal static partial void Color4ub(byte r, byte g, byte b, byte a);

    /// <summary>Sets the colour of the vertices that follow.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void Color(Raylib_cs.Color c) => Color4ub(c.R, c.G, c.B, c.A);
}
