/*
 * Readies the P/Invoke methods of the raylib and rlgl bindings without calling any of them, so it
 * needs neither an open window nor a GL context. The entry point passes each binding class, with
 * its own set of names, to one helper, which finds the matching methods by reflection and has the
 * runtime link them. The name sets are only read, and nothing is returned: the result is the
 * runtime's own state, which later ordinary calls pick up.
 */
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Hexfield.Engine.Raylib;

/// <summary>
/// The first call of a raylib function makes its call stub, compiled on the spot: the renderers' set-up and the
/// first frame call about a hundred, a fraction of a millisecond each on the window's thread. A worker makes them
/// while the window opens. The native build made them all ahead.
/// </summary>
internal static class NativeStubs
{
    public static void PrepareAhead()
    {
        // False under native AOT, where stubs can't be compiled at run time, so the reflection
        // walk below would gain nothing.
        if (!System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeCompiled) return;
        Prepare(typeof(Raylib_cs.Raylib), RaylibCalls);
        Prepare(typeof(Rlgl), RlglCalls);
    }

    /// <summary>
    /// The attribute tells the trimmer to keep the public methods of whatever type is passed;
    /// without it a trimmed build could drop methods that are found here only by reflection.
    /// </summary>
    private static void Prepare([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)] Type type, HashSet<string> names)
    {
        foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.Static))
        {
            // Bindings may offer managed overloads under the same name as the native import; the
            // flag test passes over those. Names are the C# method names, matched with case, and
            // each imported overload of a listed name is linked.
            if ((m.Attributes & MethodAttributes.PinvokeImpl) == 0 || !names.Contains(m.Name)) continue;
            // Caught per method, so one export missing from the native library doesn't keep the
            // rest from being linked. Other exceptions leave the loop and reach the caller.
            try
            {
                // Resolves the library and the entry point and builds the marshalling stub, but
                // doesn't run the function.
                Marshal.Prelink(m);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // The call itself will say so, where it is made.
            }
        }
    }

    // The ones this project calls (a name missing here only costs its stub on first use).
    private static readonly HashSet<string> RaylibCalls =
    [
        "InitWindow", "WindowShouldClose", "CloseWindow", "IsWindowReady", "IsWindowMinimized", "IsWindowFocused",
        "IsWindowResized", "IsWindowState", "ToggleFullscreen", "ToggleBorderlessWindowed", "SetWindowIcons",
        "SetWindowMinSize", "SetWindowSize", "GetScreenWidth", "GetScreenHeight", "GetRenderWidth",
        "GetRenderHeight", "GetCurrentMonitor", "GetMonitorWidth", "GetMonitorHeight", "GetMonitorRefreshRate",
        "PollInputEvents", "ClearBackground", "BeginDrawing", "EndDrawing", "BeginTextureMode", "EndTextureMode",
        "BeginScissorMode", "EndScissorMode", "LoadShaderFromMemory", "GetShaderLocation", "GetShaderLocationAttrib",
        "SetShaderValue", "SetShaderValueMatrix", "UnloadShader", "SetTargetFPS", "SetConfigFlags",
        "SetTraceLogLevel", "MemAlloc", "MemFree", "IsKeyPressed", "IsKeyDown", "IsKeyReleased", "SetExitKey",
        "GetKeyPressed", "IsGamepadAvailable", "IsGamepadButtonDown", "GetGamepadAxisMovement",
        "IsMouseButtonPressed", "IsMouseButtonDown", "IsMouseButtonReleased", "GetMousePosition",
        "GetMouseWheelMoveV", "GetTouchPosition", "GetTouchPointId", "GetTouchPointCount", "DrawRectangleRec",
        "DrawRectangleGradientV", "DrawRectangleRounded", "DrawRectangleRoundedLinesEx", "LoadImageFromScreen",
        "UnloadImage", "ExportImage", "ImageFromImage", "LoadTextureFromImage", "UnloadTexture", "UpdateTexture",
        "SetTextureFilter", "SetTextureWrap", "DrawTexturePro", "GetFontDefault", "LoadFontEx", "LoadFontData",
        "GenImageFontAtlas", "UnloadFontData", "UnloadFont", "DrawTextEx", "MeasureTextEx", "UploadMesh",
        "UnloadMesh", "DrawMesh", "DrawMeshInstanced", "LoadMaterialDefault", "InitAudioDevice", "CloseAudioDevice",
        "IsAudioDeviceReady", "LoadSoundFromWave", "LoadSoundAlias", "UnloadSound", "UnloadSoundAlias", "PlaySound",
        "StopSound", "IsSoundPlaying", "SetSoundVolume", "SetSoundPitch", "LoadMusicStreamFromMemory",
        "UnloadMusicStream", "PlayMusicStream", "UpdateMusicStream", "StopMusicStream", "SetMusicVolume",
        "SetMusicPitch", "SetAudioStreamBufferSizeDefault"
    ];

    /// <summary>
    /// Kept apart from the raylib names because a name can occur in both classes: "UnloadTexture"
    /// is in both sets, and each is looked up only on its own type.
    /// </summary>
    private static readonly HashSet<string> RlglCalls =
    [
        "PushMatrix", "PopMatrix", "MultMatrixf", "Viewport", "EnableVertexArray", "DisableVertexArray",
        "DisableVertexAttribute", "ActiveTextureSlot", "EnableTexture", "EnableDepthTest", "DisableDepthTest",
        "EnableDepthMask", "DisableDepthMask", "EnableBackfaceCulling", "ColorMask", "SetCullFace",
        "EnableScissorTest", "DisableScissorTest", "Scissor", "ClearColor", "ClearScreenBuffers",
        "GetTextureIdDefault", "DrawRenderBatchActive", "LoadTextureDepth", "UnloadTexture", "LoadFramebuffer",
        "FramebufferAttach", "FramebufferComplete", "UnloadFramebuffer", "GetMatrixModelview", "GetMatrixProjection",
        "SetMatrixProjection", "SetMatrixModelView", "SetShader", "DisableColorBlend", "EnableColorBlend",
        "DisableTexture"
    ];
}
