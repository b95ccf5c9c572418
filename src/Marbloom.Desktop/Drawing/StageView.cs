using Marbloom.Engine.Platform;
using Raylib_cs;

namespace Marbloom.Desktop.Drawing;

/// <summary>
/// Frames the game in its stage: on a window wider than the stage, the bands beside it in a darker colour than any
/// screen's, and a viewport over the stage alone whose top-left pixel is the origin, so everything drawn in between
/// is in the game's screen pixels and nothing spills onto the bands.
/// </summary>
internal sealed class StageView(PortraitStage stage)
{
    private static readonly Color _bands = new(10, 8, 16, 255);

    public int Left => stage.X;

    public void Begin(Color background)
    {
        if (!stage.HasBands)
        {
            Raylib.ClearBackground(background);
            return;
        }
        Raylib.ClearBackground(_bands);
        Rlgl.DrawRenderBatchActive();
        SetViewport(stage.X, stage.Width);
        Raylib.DrawRectangle(0, 0, stage.Width, stage.Height, background);
    }

    /// <summary>Gives the whole window back, for what the host draws over the game.</summary>
    public void End()
    {
        if (!stage.HasBands)
            return;
        Rlgl.DrawRenderBatchActive();
        SetViewport(0, stage.WindowWidth);
    }

    private void SetViewport(int left, int width)
    {
        Rlgl.Viewport(left, 0, width, stage.Height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, stage.Height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }
}
