using System.Reflection;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Graphics;

namespace TapTrio.Desktop;

/// <summary>
/// A texture of one byte a texel that samples as (v, v, v, v): white coverage, premultiplied, at a quarter of the
/// memory of the same texture in RGBA. MonoGame has no such format, so its one-channel texture gets a GL swizzle
/// that spreads the stored channel over all four. Where the driver takes no swizzle there is no such texture.
/// Every white shape is one: on a software rasteriser each texture format a frame samples costs a shader compile of
/// tens of milliseconds the first time, so white shapes in RGBA would cost one more, in the frame that first shows one.
/// </summary>
internal static unsafe class CoverageTexture
{
    private const int Texture2DTarget = 0x0DE1, TextureBinding2D = 0x8069;
    private const int SwizzleR = 0x8E42, SwizzleA = 0x8E45;
    private const int Red = 0x1903, Alpha = 0x1906;
    private const int RedSize = 0x805C, AlphaSize = 0x805F, LuminanceSize = 0x8060;

    [DllImport("SDL2", CallingConvention = CallingConvention.Cdecl)]
    private static extern IntPtr SDL_GL_GetProcAddress([MarshalAs(UnmanagedType.LPUTF8Str)] string proc);

    private static readonly FieldInfo? GlName = typeof(Texture).GetField("glTexture", BindingFlags.Instance | BindingFlags.NonPublic);

    /// <summary>A one-channel texture read as white coverage, or null (and why) when this driver cannot swizzle.</summary>
    public static Texture2D? Create(GraphicsDevice device, int side, bool mipMap, out string? why) => Create(device, side, side, mipMap, out why);

    public static Texture2D? Create(GraphicsDevice device, int width, int height, bool mipMap, out string? why)
    {
        why = null;
        if (GlName == null)
        {
            why = "MonoGame keeps no GL name where it is looked for";
            return null;
        }
        var getError = (delegate* unmanaged[Cdecl]<int>)SDL_GL_GetProcAddress("glGetError");
        var getInteger = (delegate* unmanaged[Cdecl]<int, int*, void>)SDL_GL_GetProcAddress("glGetIntegerv");
        var bind = (delegate* unmanaged[Cdecl]<int, int, void>)SDL_GL_GetProcAddress("glBindTexture");
        var setParam = (delegate* unmanaged[Cdecl]<int, int, int, void>)SDL_GL_GetProcAddress("glTexParameteri");
        var getParam = (delegate* unmanaged[Cdecl]<int, int, int*, void>)SDL_GL_GetProcAddress("glGetTexParameteriv");
        var getLevel = (delegate* unmanaged[Cdecl]<int, int, int, int*, void>)SDL_GL_GetProcAddress("glGetTexLevelParameteriv");
        if (getError == null || getInteger == null || bind == null || setParam == null || getParam == null || getLevel == null)
        {
            why = "the GL library lacks a texture call";
            return null;
        }

        var tex = new Texture2D(device, width, height, mipMap, SurfaceFormat.Alpha8);
        if (GlName.GetValue(tex) is not int name || name == 0)
        {
            tex.Dispose();
            why = "the texture has no GL name";
            return null;
        }
        while (getError() != 0) { }
        int before = 0;
        getInteger(TextureBinding2D, &before);
        bind(Texture2DTarget, name);
        // The stored byte is in red (a luminance or red texture) or in alpha (an alpha texture).
        int red = 0, alpha = 0, luminance = 0;
        getLevel(Texture2DTarget, 0, RedSize, &red);
        getLevel(Texture2DTarget, 0, AlphaSize, &alpha);
        getLevel(Texture2DTarget, 0, LuminanceSize, &luminance);
        int source = alpha > 0 && red == 0 && luminance == 0 ? Alpha : Red;
        for (int c = 0; c < 4; c++) setParam(Texture2DTarget, SwizzleR + c, source);
        int taken = 0;
        getParam(Texture2DTarget, SwizzleA, &taken);
        int error = getError();
        // MonoGame keeps track of what it bound: leave the binding as it was.
        bind(Texture2DTarget, before);
        if (error != 0 || taken != source)
        {
            tex.Dispose();
            why = error != 0 ? $"the driver refused a swizzle (GL error 0x{error:X})" : "the driver kept no swizzle";
            return null;
        }
        return tex;
    }

    /// <summary>Coverage as premultiplied white RGBA, for a device without one-channel textures.</summary>
    public static byte[] Spread(byte[] coverage)
    {
        var rgba = new byte[coverage.Length * 4];
        Spread(coverage, rgba);
        return rgba;
    }

    /// <summary>The same into a buffer of its own, four bytes for each of the coverage's.</summary>
    public static void Spread(ReadOnlySpan<byte> coverage, Span<byte> rgba)
    {
        if (rgba.Length < coverage.Length * 4) throw new ArgumentException("four bytes a texel are needed", nameof(rgba));
        for (int i = 0; i < coverage.Length; i++) rgba.Slice(4 * i, 4).Fill(coverage[i]);
    }
}
