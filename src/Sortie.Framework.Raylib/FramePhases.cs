namespace Sortie.Framework.Raylib;

/// <summary>
/// Where one desktop frame's time went on the main thread, in milliseconds: the run's frame
/// (simulation and UI), handing the cameras and the UI to GL, and showing the picture (where a software
/// renderer finishes rasterising). The cameras' share is split into the walk over the renderers, the
/// opaque pass and the see-through pass, summed over the frame's cameras.
/// </summary>
public readonly record struct FramePhases(double update, double draw, double present, double collect, double opaque, double transparent);
