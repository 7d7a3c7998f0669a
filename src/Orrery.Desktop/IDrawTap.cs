using Raylib_cs;

namespace Orrery.Desktop;

/// <summary>
/// Hears every shape, rectangle and text the painters send to the graphics library, with the
/// files their textures came from, so the frame benchmark can replay a frame in a bare program.
/// Nothing listens in the game.
/// </summary>
internal interface IDrawTap
{
    void TextureLoaded(Texture2D texture, string path, TextureFilter filter);

    void FontLoaded(Font font, string? path, int[] codepoints);

    void BeginFrame(int windowWidth, int windowHeight);

    void Rectangle(float x, float y, float width, float height, Color color);

    void BeginShape(uint textureId, DrawMode mode, Color tint);

    void Vertex(float x, float y, float u, float v);

    void EndShape();

    void Text(Font font, string text, System.Numerics.Vector2 position, System.Numerics.Vector2 origin, float rotation, float size, float spacing, Color tint);

    void EndFrame();
}
