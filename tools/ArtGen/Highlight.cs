/*
 * Derives hover and pressed pictures from a finished sprite, and measures its visible box, by
 * working on raw pixel bytes. The public methods index four bytes per pixel with alpha last and no
 * row padding. Hover takes the alpha channel through MaxFilter and BoxBlur to get a halo, then
 * lays the sprite over it; Pressed only scales colours. Both pack the result through FromBytes,
 * which expects premultiplied RGBA, and leave the source untouched.
 */
using SkiaSharp;

namespace Orrery.ArtGen;

/// <summary>
/// Derived sprite states, made from the finished sprite so they always match it: "hover" lays a
/// warm candle-light halo around the silhouette and lifts the colours a little; "pressed" darkens.
/// Sprites with variants keep a transparent margin so the halo is not cut off.
/// </summary>
public static class Highlight
{
    /// <summary>
    /// Not premultiplied: Hover multiplies it by the glow's alpha, and since no channel exceeds 1,
    /// colour stays within alpha.
    /// </summary>
    private static readonly (float R, float G, float B) GlowColour = (1.0f, 0.85f, 0.52f);

    public static SKBitmap Hover(SKBitmap source, float scale)
    {
        int w = source.Width, h = source.Height;
        byte[] src = source.Bytes;
        var alpha = new float[w * h];
        for (int i = 0; i < alpha.Length; i++)
        {
            alpha[i] = src[i * 4 + 3] / 255f;
        }
        // At scale 1 both radii are 2, so the halo reaches 2 + 3 × 2 = 8 pixels past the
        // silhouette, which is the margin a sprite needs. The floor of 1 keeps a halo at tiny
        // scales.
        int grow = Math.Max(1, (int)Math.Round(2 * scale));
        int soften = Math.Max(1, (int)Math.Round(2 * scale));
        float[] halo = MaxFilter(alpha, w, h, grow);
        // Repeating the box blur rounds off the square shape the filters would otherwise leave,
        // close to a Gaussian.
        for (int pass = 0; pass < 3; pass++)
        {
            halo = BoxBlur(halo, w, h, soften);
        }

        var dst = new byte[src.Length];
        for (int i = 0; i < alpha.Length; i++)
        {
            float sa = src[i * 4 + 3] / 255f;
            // The gain keeps the halo solid near the edge: a blurred 0.6 becomes 1.02, is capped
            // at 1 and ends as 0.95.
            float g = Math.Min(1f, halo[i] * 1.7f) * 0.95f;
            // Glow fills only what the sprite leaves uncovered: none under an opaque pixel, 0.475
            // where sa is 0.5 and g is 0.95.
            float glowA = g * (1 - sa);
            // Premultiplied sprite, brightened and never above its own alpha.
            float r = Math.Min(sa, src[i * 4] / 255f * 1.12f + 0.035f * sa);
            // The added lift is scaled by alpha too, so fully transparent pixels gain no colour of
            // their own.
            float gr = Math.Min(sa, src[i * 4 + 1] / 255f * 1.12f + 0.03f * sa);
            float b = Math.Min(sa, src[i * 4 + 2] / 255f * 1.08f + 0.01f * sa);
            dst[i * 4] = ToByte(r + GlowColour.R * glowA);
            dst[i * 4 + 1] = ToByte(gr + GlowColour.G * glowA);
            dst[i * 4 + 2] = ToByte(b + GlowColour.B * glowA);
            dst[i * 4 + 3] = ToByte(sa + glowA);
        }
        return FromBytes(dst, w, h);
    }

    public static SKBitmap Pressed(SKBitmap source)
    {
        byte[] src = source.Bytes;
        var dst = new byte[src.Length];
        for (int i = 0; i < src.Length; i += 4)
        {
            // Factors below 1 keep premultiplied colour within the unchanged alpha. Blue falls
            // most, so white turns slightly warm: 198, 193, 188 after truncation.
            dst[i] = (byte)(src[i] * 0.78f);
            dst[i + 1] = (byte)(src[i + 1] * 0.76f);
            dst[i + 2] = (byte)(src[i + 2] * 0.74f);
            dst[i + 3] = src[i + 3];
        }
        return FromBytes(dst, source.Width, source.Height);
    }

    /// <summary>The box of pixels that are not (nearly) transparent, or null for an empty sprite.</summary>
    public static SKRectI? ContentBounds(SKBitmap bitmap)
    {
        byte[] px = bitmap.Bytes;
        int w = bitmap.Width, h = bitmap.Height;
        // Inverted start values let the first visible pixel set all four edges; right stays -1 if
        // none is found.
        int left = w, top = h, right = -1, bottom = -1;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                if (px[(y * w + x) * 4 + 3] > 8)
                {
                    left = Math.Min(left, x);
                    right = Math.Max(right, x);
                    top = Math.Min(top, y);
                    bottom = Math.Max(bottom, y);
                }
            }
        }
        // Right and bottom are exclusive: a lone pixel at (3, 5) gives 3, 5, 4, 6.
        return right < 0 ? null : new SKRectI(left, top, right + 1, bottom + 1);
    }

    private static SKBitmap FromBytes(byte[] bytes, int w, int h)
    {
        var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        // A raw memory copy, so the array must hold exactly w × h × 4 bytes.
        System.Runtime.InteropServices.Marshal.Copy(bytes, 0, bitmap.GetPixels(), bytes.Length);
        return bitmap;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)Math.Round(v * 255f), 0, 255);

    /// <summary>
    /// Widens the silhouette by r pixels, taking the maximum along rows and then columns, which
    /// equals a full square window at less cost.
    /// </summary>
    private static float[] MaxFilter(float[] a, int w, int h, int r)
    {
        var tmp = new float[a.Length];
        var res = new float[a.Length];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float m = 0;
                for (int k = Math.Max(0, x - r); k <= Math.Min(w - 1, x + r); k++)
                {
                    m = Math.Max(m, a[y * w + k]);
                }
                tmp[y * w + x] = m;
            }
        }
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float m = 0;
                for (int k = Math.Max(0, y - r); k <= Math.Min(h - 1, y + r); k++)
                {
                    m = Math.Max(m, tmp[k * w + x]);
                }
                res[y * w + x] = m;
            }
        }
        return res;
    }

    private static float[] BoxBlur(float[] a, int w, int h, int r)
    {
        var tmp = new float[a.Length];
        var res = new float[a.Length];
        // The divisor stays the full window even at borders, so outside pixels count as
        // transparent: with r = 2, a solid row gives 3/5 = 0.6 at x = 0.
        float norm = 1f / (2 * r + 1);
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float s = 0;
                for (int k = x - r; k <= x + r; k++)
                {
                    if (k >= 0 && k < w)
                    {
                        s += a[y * w + k];
                    }
                }
                tmp[y * w + x] = s * norm;
            }
        }
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float s = 0;
                for (int k = y - r; k <= y + r; k++)
                {
                    if (k >= 0 && k < h)
                    {
                        s += tmp[k * w + x];
                    }
                }
                res[y * w + x] = s * norm;
            }
        }
        return res;
    }
}
