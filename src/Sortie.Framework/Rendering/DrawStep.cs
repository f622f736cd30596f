namespace Sortie.Framework;

/// <summary>
/// One step of a frame's drawing: a 3D camera, or the run of UI draw commands of one UI camera
/// (<see cref="firstCommand"/>, <see cref="commandCount"/> into <see cref="UIDrawList.commands"/>).
/// </summary>
public readonly struct DrawStep
{
    public DrawStep(Camera camera)
    {
        this.camera = camera;
        depth = camera.depth;
        firstCommand = 0;
        commandCount = 0;
    }

    public DrawStep(float depth, int firstCommand, int commandCount)
    {
        camera = null;
        this.depth = depth;
        this.firstCommand = firstCommand;
        this.commandCount = commandCount;
    }

    /// <summary>The 3D camera to draw, or null for a run of UI commands.</summary>
    public readonly Camera? camera;

    public readonly float depth;
    public readonly int firstCommand;
    public readonly int commandCount;
}
