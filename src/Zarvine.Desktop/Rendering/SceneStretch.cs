using System.Numerics;
using Raylib_cs;

namespace Zarvine.Desktop.Rendering;

/// <summary>
/// The 3D scene's own picture while it is drawn below the window's size, and its stretch over the window.
/// On a software renderer the stretch is a pass over every pixel of the window, the dearest part of a big
/// window's frame, so it is drawn with a shader that only copies (no tint, no blending), and in a big
/// window whose scale divides it evenly (half size at 4K) each picture pixel becomes a square of window
/// pixels, without filtering: half the cost of a filtered stretch, and at that density the squares are
/// no bigger than the pixels of a screen of the picture's own size.
/// </summary>
public sealed class SceneStretch : IDisposable
{
    /// <summary>
    /// Windows with at least this many pixels (4K ones, full screen or in a window with its frame and the
    /// desktop's bars taken off) get the unfiltered stretch at a whole-number factor.
    /// </summary>
    public const int SquarePixelsFrom = 3200 * 1800;

    // Copies the picture, opaque: the see-through shapes leave its alpha below one, which must not let
    // what is behind the window show through.
    const string CopySource = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = vec4(texture(texture0, fragTexCoord).rgb, 1.0); }
        """;

    RenderTexture2D target;
    bool hasTarget;
    int factor;
    Shader copy;
    bool copyTried;

    /// <summary>
    /// The whole-number factor a picture at <paramref name="scale"/> of a <paramref name="w"/>×<paramref name="h"/>
    /// window is stretched by without filtering, or 0 when it is filtered.
    /// </summary>
    public static int SquareFactor(int w, int h, double scale)
    {
        if (scale >= 1 || scale <= 0 || (long)w * h < SquarePixelsFrom) return 0;
        int k = (int)Math.Round(1 / scale);
        return k >= 2 && Math.Abs(k * scale - 1) < 1e-9 ? k : 0;
    }

    /// <summary>
    /// The picture's size: <paramref name="scale"/> of the window's, rounded; at a whole-number factor
    /// rounded up, so that the squares cover the window (the last row and column reach past its edge).
    /// </summary>
    public static (int W, int H) PictureSize(int w, int h, double scale)
    {
        int k = SquareFactor(w, h, scale);
        if (k > 0) return ((w + k - 1) / k, (h + k - 1) / k);
        return (Math.Max(1, (int)Math.Round(w * scale)), Math.Max(1, (int)Math.Round(h * scale)));
    }

    /// <summary>The picture to draw the 3D scene into at <paramref name="scale"/> of the window; none at full size.</summary>
    public RenderTexture2D? Target(int w, int h, double scale)
    {
        if (scale >= 1)
        {
            Drop();
            return null;
        }
        var (tw, th) = PictureSize(w, h, scale);
        int k = SquareFactor(w, h, scale);
        if (hasTarget && target.Texture.Width == tw && target.Texture.Height == th && factor == k) return target;
        Drop();
        target = Raylib.LoadRenderTexture(tw, th);
        if (target.Id == 0) return null;
        factor = k;
        Raylib.SetTextureFilter(target.Texture, k > 0 ? TextureFilter.Point : TextureFilter.Bilinear);
        hasTarget = true;
        return target;
    }

    /// <summary>The picture of the last <see cref="Target"/> stretched over the whole window.</summary>
    public void Draw(int w, int h)
    {
        if (!hasTarget) return;
        if (!copyTried)
        {
            copyTried = true;
            copy = Raylib.LoadShaderFromMemory(null, CopySource);
        }
        var tex = target.Texture;
        var to = factor > 0 ? new Rectangle(0, 0, tex.Width * factor, tex.Height * factor) : new Rectangle(0, 0, w, h);
        bool shaded = copy.Id != 0 && Raylib.IsShaderValid(copy);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        if (shaded) Raylib.BeginShaderMode(copy);
        // Render textures are stored bottom row first.
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), to, Vector2.Zero, 0, Color.White);
        if (shaded) Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    void Drop()
    {
        if (!hasTarget) return;
        Raylib.UnloadRenderTexture(target);
        hasTarget = false;
    }

    public void Dispose()
    {
        Drop();
        if (copyTried && copy.Id != 0) Raylib.UnloadShader(copy);
        copyTried = false;
    }
}
