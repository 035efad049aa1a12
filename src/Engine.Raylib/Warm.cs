using System.Reflection;
using System.Runtime.CompilerServices;

namespace BeetleSummer.Engine.Raylib;

/// <summary>Compiles the frame's code ahead of the first frame (the start-up's JIT work, done on a worker).</summary>
internal static class Warm
{
    private static readonly Type[] FrameTypes =
    [
        typeof(SceneRenderer), typeof(TextRenderer), typeof(FontFamily), typeof(SizedFont), typeof(Quads), typeof(TextureCache),
        typeof(PointerFeed), typeof(Letterbox), typeof(RaylibWindow), typeof(RaylibVideo),
        typeof(RenderList), typeof(World), typeof(PointerRouter), typeof(Scheduler), typeof(SceneObject), typeof(UiSpace), typeof(RectTransform),
        typeof(Text.TextLayout), typeof(Text.GlyphAtlas), typeof(Text.FontStack), typeof(Text.FontFace), typeof(Text.RichText),
    ];

    public static void DrawingCode()
    {
        foreach (var t in FrameTypes)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.IsAbstract || m.ContainsGenericParameters || m.GetMethodBody() is null) continue;
                try
                {
                    RuntimeHelpers.PrepareMethod(m.MethodHandle);
                }
                catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or BadImageFormatException)
                {
                    // A method the runtime will not compile ahead (an interop stub, a generic form) is compiled when first called.
                }
            }
        }
    }
}
