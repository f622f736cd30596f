namespace Sortie.Framework.Raylib;

/// <summary>
/// Where one desktop frame's time went on the main thread, in milliseconds: the run's frame
/// (simulation and UI), handing the cameras and the UI to GL, and the present: the swap that shows the
/// frame before (where a software renderer finishes rasterising it; it comes after this frame's
/// simulation) and this frame's flush to the driver. The cameras' share is split into the walk over the renderers, the
/// opaque pass and the see-through pass, summed over the frame's cameras. <paramref name="driver"/> is the
/// part of the draw spent inside the calls that reach GL's draw path (batch draws, mesh draws, clears,
/// blend changes, shader uniforms), timed one by one; the rest of the draw is the engine's own.
/// </summary>
public readonly record struct FramePhases(double update, double draw, double present, double collect, double opaque, double transparent, double driver);
