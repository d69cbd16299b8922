using System.Runtime.InteropServices;

namespace TapTrio.Desktop;

/// <summary>SDL's event watch: a callback SDL calls for every event as it is queued, before anyone polls for it.</summary>
internal static class SdlEvents
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate int Filter(IntPtr userData, IntPtr sdlEvent);

    [DllImport("SDL2", EntryPoint = "SDL_AddEventWatch", CallingConvention = CallingConvention.Cdecl)]
    public static extern void AddWatch(Filter filter, IntPtr userData);

    [DllImport("SDL2", EntryPoint = "SDL_DelEventWatch", CallingConvention = CallingConvention.Cdecl)]
    public static extern void DelWatch(Filter filter, IntPtr userData);
}
