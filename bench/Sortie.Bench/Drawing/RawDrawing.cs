using Raylib_cs;
using R = Raylib_cs.Raylib;

namespace Sortie.Bench.Drawing;

/// <summary>
/// What the raw Raylib-cs loops need around them in a window the engine has drawn in. The engine sets
/// raylib's projection for each camera and for the UI (pixels with y up) and raylib's
/// <c>BeginDrawing</c> does not set it back, so raylib's own quads, wound for its y-down screen,
/// would turn their backs under it and be culled: the loop would time a clear. <see cref="Begin"/>
/// puts back raylib's own 2D state; <see cref="Covered"/> reads the picture back to show the sprites
/// were drawn.
/// </summary>
internal static class RawDrawing
{
    /// <summary>Raylib's 2D state for the whole window: its viewport, its y-down pixel projection, no depth test or scissor.</summary>
    public static void Begin()
    {
        int w = R.GetRenderWidth(), h = R.GetRenderHeight();
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, w, h);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, w, h, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableScissorTest();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    /// <summary>
    /// The share of the window's pixels that differ from <paramref name="clear"/>, read from the frame
    /// being drawn (call it before <c>EndDrawing</c>).
    /// </summary>
    public static unsafe double Covered(Color clear)
    {
        Rlgl.DrawRenderBatchActive();
        var image = R.LoadImageFromScreen();
        try
        {
            var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
            int lit = 0;
            for (int i = 0; i < pixels.Length; i += 4)
                if (Math.Abs(pixels[i] - clear.R) > 8 || Math.Abs(pixels[i + 1] - clear.G) > 8 || Math.Abs(pixels[i + 2] - clear.B) > 8) lit++;
            return lit / (double)(image.Width * image.Height);
        }
        finally
        {
            R.UnloadImage(image);
        }
    }
}
