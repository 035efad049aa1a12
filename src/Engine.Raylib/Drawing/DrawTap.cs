using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace BeetleSummer.Engine.Raylib;

/// <summary>
/// Sees every call the scene renderer makes into raylib, as it makes it. The window benchmark records a frame with
/// it and draws the same calls again from a bare raylib loop, to learn what the engine's own work costs beside
/// raylib's. Nothing listens in the game (<see cref="Current"/> stays null).
/// </summary>
internal interface IDrawTap
{
    void Clear(RlColor c);
    void Rectangle(Rectangle r, RlColor c);
    void Texture(Texture2D tex, Rectangle src, Rectangle dest, RlColor c);
    void Corners(Texture2D tex, Rectangle src, Vector2 tl, Vector2 tr, Vector2 bl, Vector2 br, RlColor c);
    void Scissor(int x, int y, int width, int height);
    void EndScissor();
    void EndBlend();
    void Blend(BlendMode mode);
}

internal static class DrawTap
{
    public static IDrawTap? Current;
}
