/*
 * Paints one frame of the world: Paint rebuilds the render list, fills the viewport with a
 * background colour and replays the list once per camera, skipping layers that camera does not
 * show. Particles and unmasked sprites go straight to the window. A sprite with masks takes a
 * detour through two window-sized render textures, one for the mask shapes and one for the sprite,
 * and the clipped result is blended onto the window. These textures are made on first need, remade
 * when the window size changes and freed by Dispose, which therefore needs the graphics context
 * still alive.
 */
using Orrery.Engine.Cameras;
using Orrery.Engine.Core;
using Orrery.Engine.Rendering;
using Orrery.Engine.Scenes;
using Raylib_cs;
using EngineVector2 = Orrery.Engine.Maths.Vector2;
using EngineVector3 = Orrery.Engine.Maths.Vector3;

namespace Orrery.Desktop;

/// <summary>
/// Draws the world: for each camera (lowest depth first) the render list's sprites and particles
/// in draw order, carried world → design pixels by the camera and design → window by the letterbox.
/// Sprites that meet masks are drawn through an off-screen layer clipped by the masks' shapes.
/// </summary>
public sealed class WorldPainter : IDisposable
{
    private readonly TextureCache _textures;
    private readonly RenderList _list = new();
    private readonly List<Camera> _cameras = [];
    private RenderTexture2D _layer;
    private RenderTexture2D _mask;
    private int _targetWidth;
    private int _targetHeight;
    /// <summary>
    /// The masks whose shapes _mask now holds, or null when its content must not be reused.
    /// </summary>
    private IReadOnlyList<SpriteMask>? _maskSetDrawn;

    public WorldPainter(TextureCache textures) => _textures = textures;

    /// <summary>Items drawn in the last frame (for tests and the frame counter).</summary>
    public int ItemsDrawn { get; private set; }

    public void Paint(World world, Letterbox box)
    {
        ItemsDrawn = 0;
        _list.Rebuild(world);
        var cameras = _cameras;
        Camera.GetAllCameras(cameras);
        SortByDepth(cameras);
        var viewport = box.Viewport;
        // Only the lowest camera's background is used, made opaque; later cameras draw over what
        // is already there. Without cameras the viewport is just black.
        var clear = cameras.Count > 0 ? cameras[0].backgroundColor : Engine.Maths.Color.black;
        var clearColor = QuadDrawer.ToRaylib(clear.WithAlpha(1f));
        Raylib.DrawRectangleRec(new Rectangle(viewport.x, viewport.y, viewport.width, viewport.height), clearColor);
        QuadDrawer.Tap?.Rectangle(viewport.x, viewport.y, viewport.width, viewport.height, clearColor);
        if (cameras.Count == 0) return;

        Rlgl.DisableBackfaceCulling();
        QuadDrawer.BeginScissor(viewport);
        try
        {
            var items = _list.Items;
            foreach (var camera in cameras)
            {
                // Mask shapes are placed through the camera, so those drawn for another camera or
                // an earlier frame no longer fit.
                _maskSetDrawn = null;
                for (var i = 0; i < items.Count; i++)
                {
                    var item = items[i];
                    var obj = item.Renderer.SceneObject;
                    // Each layer is one bit of the mask, so layer 3 tests the value 8; & 31 keeps
                    // the shift within the 32 bits.
                    if ((camera.cullingMask & (1 << (obj.Layer & 31))) == 0) continue;
                    if (item.Emitter is { } emitter) DrawParticles(emitter, camera, box);
                    else if (item.SpriteRenderer is { } sr) DrawMaskedOrPlain(item, sr, camera, box);
                }
            }
        }
        finally
        {
            Raylib.EndScissorMode();
        }
    }

    private void DrawMaskedOrPlain(in RenderItem item, SpriteRenderer sr, Camera camera, Letterbox box)
    {
        // With no masks to meet, "inside" leaves nothing to show and "outside" leaves the whole
        // sprite, so neither needs the off-screen layer.
        switch (item.MaskInteraction)
        {
            case SpriteMaskInteraction.None:
                DrawSprite(sr, camera, box);
                return;
            case SpriteMaskInteraction.VisibleInsideMask when item.Masks.Count == 0:
                return;
            case SpriteMaskInteraction.VisibleOutsideMask when item.Masks.Count == 0:
                DrawSprite(sr, camera, box);
                return;
        }
        EnsureTargets(box);
        // The window's scissor would also clip drawing into the render textures; it is put back
        // before the result is drawn.
        Raylib.EndScissorMode();
        // Neighbouring sprites under the same masks share one mask drawing; the cheap reference
        // test comes before the comparison by element.
        if (!ReferenceEquals(_maskSetDrawn, item.Masks) && !SameMasks(_maskSetDrawn, item.Masks))
        {
            Raylib.BeginTextureMode(_mask);
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            // Alpha accumulates, so overlapping masks form a union: two shapes of alpha 0.5 give
            // 0.75.
            BeginPremultipliedInto();
            for (var i = 0; i < item.Masks.Count; i++) DrawMaskShape(item.Masks[i], camera, box);
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
            _maskSetDrawn = item.Masks;
        }

        Raylib.BeginTextureMode(_layer);
        // The layer holds one sprite at a time; without clearing, the previous one would be drawn
        // again.
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        BeginPremultipliedInto();
        DrawSprite(sr, camera, box);
        Raylib.EndBlendMode();
        // Keep the layer where the masks are (inside) or are not (outside).
        Rlgl.SetBlendFactors(QuadDrawer.GlZero, item.MaskInteraction == SpriteMaskInteraction.VisibleInsideMask ? QuadDrawer.GlSrcAlpha : QuadDrawer.GlOneMinusSrcAlpha, QuadDrawer.GlFuncAdd);
        // Custom mode uses the factors just set: the mask's own colour counts for nothing, and the
        // layer's colour and alpha are both scaled by the mask's alpha or its complement. At mask
        // alpha 0.25, "inside" keeps a quarter and "outside" three quarters.
        Raylib.BeginBlendMode(BlendMode.Custom);
        QuadDrawer.DrawWindowTexture(_mask, Raylib_cs.Color.White);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();

        QuadDrawer.BeginScissor(box.Viewport);
        // The layer's colour is already multiplied by its alpha; ordinary blending would multiply
        // again and darken soft edges.
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        QuadDrawer.DrawWindowTexture(_layer, Raylib_cs.Color.White);
        Raylib.EndBlendMode();
    }

    /// <summary>Lowest depth first; cameras of equal depth keep their scene order. Sorted in place: there are only a few.</summary>
    private static void SortByDepth(List<Camera> cameras)
    {
        for (var i = 1; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            var j = i - 1;
            // Moves only strictly deeper cameras up, which is what keeps equal depths in order;
            // List.Sort does not promise that.
            for (; j >= 0 && cameras[j].depth.CompareTo(camera.depth) > 0; j--) cameras[j + 1] = cameras[j];
            cameras[j + 1] = camera;
        }
    }

    /// <summary>
    /// Compares identity and order, not position or shape. The remembered set is dropped at each
    /// camera's pass, so it is never compared across frames.
    /// </summary>
    private static bool SameMasks(IReadOnlyList<SpriteMask>? a, IReadOnlyList<SpriteMask> b)
    {
        if (a is null || a.Count != b.Count) return false;
        for (var i = 0; i < a.Count; i++)
            if (!ReferenceEquals(a[i], b[i])) return false;
        return true;
    }

    /// <summary>Colour blended as usual, alpha accumulated, so the off-screen layer holds premultiplied colour.</summary>
    private static void BeginPremultipliedInto()
    {
        // Colour 0.8 at alpha 0.5 over an empty layer is stored as 0.4 with alpha 0.5. Using the
        // colour factors for alpha as well would store 0.25 and make the sprite too faint.
        Rlgl.SetBlendFactorsSeparate(QuadDrawer.GlSrcAlpha, QuadDrawer.GlOneMinusSrcAlpha, QuadDrawer.GlOne, QuadDrawer.GlOneMinusSrcAlpha, QuadDrawer.GlFuncAdd, QuadDrawer.GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    private void EnsureTargets(Letterbox box)
    {
        // Window size, not viewport size, so the same window coordinates serve on screen and off;
        // at least 1, since a window may report zero.
        var w = Math.Max(1, (int)box.WindowWidth);
        var h = Math.Max(1, (int)box.WindowHeight);
        if (w == _targetWidth && h == _targetHeight && _layer.Id != 0) return;
        ReleaseTargets();
        _layer = Raylib.LoadRenderTexture(w, h);
        _mask = Raylib.LoadRenderTexture(w, h);
        _targetWidth = w;
        _targetHeight = h;
        // The new mask texture has no shapes in it yet.
        _maskSetDrawn = null;
    }

    private void DrawSprite(SpriteRenderer sr, Camera camera, Letterbox box)
    {
        // Counted once per camera that draws it, and not at all when its texture is unavailable.
        if (DrawSpriteQuad(sr.sprite!, sr.WorldQuad, sr.SceneObject.Scene, sr.flipX, sr.flipY, QuadDrawer.ToRaylib(sr.color), camera, box)) ItemsDrawn++;
    }

    /// <summary>
    /// Drawn in white, so the image's own alpha alone decides how much the mask covers.
    /// </summary>
    private void DrawMaskShape(SpriteMask mask, Camera camera, Letterbox box) =>
        DrawSpriteQuad(mask.sprite!, mask.WorldQuad, mask.SceneObject.Scene, false, false, Raylib_cs.Color.White, camera, box);

    /// <summary>False when the sprite's image cannot be had (already logged by the cache).</summary>
    private bool DrawSpriteQuad(Sprite sprite, Quad q, Scene? scene, bool flipX, bool flipY, Raylib_cs.Color tint, Camera camera, Letterbox box)
    {
        if (_textures.Get(sprite.Path, scene) is not { } tex) return false;
        QuadDrawer.Draw(tex, sprite.Region,
            ToWindow(q.BottomLeft, camera, box), ToWindow(q.BottomRight, camera, box),
            ToWindow(q.TopRight, camera, box), ToWindow(q.TopLeft, camera, box),
            flipX, flipY, tint);
        return true;
    }

    private void DrawParticles(ParticleEmitter emitter, Camera camera, Letterbox box)
    {
        Texture2D? texture = null;
        // With no sprite, or when its image cannot be had, the texture stays null and particles
        // become plain tinted squares.
        if (!EngineObject.IsNone(emitter.sprite)) texture = _textures.Get(emitter.sprite!.Path, emitter.SceneObject.Scene);
        var particles = emitter.Particles;
        for (var i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            // Each particle is an unrotated square in world units, centred on its position; z is
            // ignored.
            var half = p.size / 2f;
            var c = new EngineVector2(p.position.x, p.position.y);
            var bl = ToWindow(c + new EngineVector2(-half, -half), camera, box);
            var br = ToWindow(c + new EngineVector2(half, -half), camera, box);
            var tr = ToWindow(c + new EngineVector2(half, half), camera, box);
            var tl = ToWindow(c + new EngineVector2(-half, half), camera, box);
            // Particles fade out over the last third of their life instead of popping.
            var fade = MathF.Min(1f, (1f - p.NormalizedAge) * 3f);
            // At normalised age 0.5 the fade is capped at 1; at 0.9 it is 0.3.
            var tint = QuadDrawer.ToRaylib(p.color, fade);
            if (texture is { } tex) QuadDrawer.Draw(tex, emitter.sprite!.Region, bl, br, tr, tl, false, false, tint);
            else QuadDrawer.Fill(bl, br, tr, tl, tint);
        }
        // One item per emitter and camera, however many particles it has.
        ItemsDrawn++;
    }

    /// <summary>
    /// Takes the point on the plane z = 0. Corners pass through here one by one, so whatever the
    /// camera does to points carries over to the whole quad.
    /// </summary>
    internal static EngineVector2 ToWindow(EngineVector2 world, Camera camera, Letterbox box)
    {
        var screen = camera.WorldToScreenPoint(new EngineVector3(world.x, world.y, 0f));
        return box.DesignToWindow(new EngineVector2(screen.x, screen.y));
    }

    /// <summary>
    /// An id of 0 means nothing is loaded. Resetting the fields makes a second call harmless and
    /// makes EnsureTargets load again even at an unchanged size.
    /// </summary>
    private void ReleaseTargets()
    {
        if (_layer.Id != 0) Raylib.UnloadRenderTexture(_layer);
        if (_mask.Id != 0) Raylib.UnloadRenderTexture(_mask);
        _layer = default;
        _mask = default;
    }

    public void Dispose() => ReleaseTargets();
}
