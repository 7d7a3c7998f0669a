using Raylib_cs;
using EngineColor = Orrery.Engine.Maths.Color;
using EngineRect = Orrery.Engine.Maths.Rect;
using EngineVector2 = Orrery.Engine.Maths.Vector2;

namespace Orrery.Desktop;

/// <summary>
/// Draws textured quads by their four corners in window pixels, so any rotation, scale, mirror
/// or skew of a transform comes out right without decomposing it.
/// </summary>
internal static class QuadDrawer
{
    // Blend factors and equations of the graphics API, for custom blending.
    public const int GlZero = 0;
    public const int GlOne = 1;
    public const int GlSrcAlpha = 0x0302;
    public const int GlOneMinusSrcAlpha = 0x0303;
    public const int GlFuncAdd = 0x8006;

    /// <summary>Hears what is drawn (the frame benchmark's recorder); null in the game.</summary>
    internal static IDrawTap? Tap { get; set; }

    public static Raylib_cs.Color ToRaylib(EngineColor c, float alphaFactor = 1f) => new(
        (byte)Math.Clamp((int)MathF.Round(c.r * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.g * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.b * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.a * alphaFactor * 255f), 0, 255));

    /// <summary>
    /// A texture (or a region of it, pixels from its top-left) onto a quad given by corners in
    /// window pixels, named as they were before the transform (bottom-left, bottom-right, top-right, top-left).
    /// </summary>
    public static void Draw(Texture2D texture, EngineRect? region, EngineVector2 bl, EngineVector2 br, EngineVector2 tr, EngineVector2 tl, bool flipX, bool flipY, Raylib_cs.Color tint)
    {
        float u0 = 0f, u1 = 1f, v0 = 0f, v1 = 1f;
        if (region is { } r && texture.Width > 0 && texture.Height > 0)
        {
            u0 = r.x / texture.Width;
            u1 = (r.x + r.width) / texture.Width;
            v0 = r.y / texture.Height;
            v1 = (r.y + r.height) / texture.Height;
        }
        if (flipX) (u0, u1) = (u1, u0);
        if (flipY) (v0, v1) = (v1, v0);
        Emit(texture.Id, u0, u1, v0, v1, bl, br, tr, tl, tint);
    }

    /// <summary>A plain coloured quad (the default white texture).</summary>
    public static void Fill(EngineVector2 bl, EngineVector2 br, EngineVector2 tr, EngineVector2 tl, Raylib_cs.Color tint) =>
        Emit(Rlgl.GetTextureIdDefault(), 0f, 1f, 0f, 1f, bl, br, tr, tl, tint);

    private static void Emit(uint textureId, float u0, float u1, float v0, float v1, EngineVector2 bl, EngineVector2 br, EngineVector2 tr, EngineVector2 tl, Raylib_cs.Color tint)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(tl.x, tl.y);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(bl.x, bl.y);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(br.x, br.y);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(tr.x, tr.y);
        Rlgl.End();
        Rlgl.SetTexture(0);
        if (Tap is { } tap)
        {
            tap.BeginShape(textureId, DrawMode.Quads, tint);
            tap.Vertex(tl.x, tl.y, u0, v0);
            tap.Vertex(bl.x, bl.y, u0, v1);
            tap.Vertex(br.x, br.y, u1, v1);
            tap.Vertex(tr.x, tr.y, u1, v0);
            tap.EndShape();
        }
    }

    /// <summary>Clips drawing to a window rectangle, widened to whole pixels so no edge row of the design area is lost.</summary>
    public static void BeginScissor(EngineRect viewport) =>
        Raylib.BeginScissorMode((int)MathF.Floor(viewport.x), (int)MathF.Floor(viewport.y), (int)MathF.Ceiling(viewport.width), (int)MathF.Ceiling(viewport.height));

    /// <summary>A render texture over the whole window (render textures are stored upside down).</summary>
    public static void DrawWindowTexture(RenderTexture2D target, Raylib_cs.Color tint)
    {
        var t = target.Texture;
        Raylib.DrawTextureRec(t, new Rectangle(0, 0, t.Width, -t.Height), System.Numerics.Vector2.Zero, tint);
    }
}
