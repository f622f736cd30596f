using System.Numerics;
using Sortie.Framework.Effects;

namespace Sortie.Framework.Raylib;

/// <summary>
/// Gives the line renderer on its object the points a scene file lists, which the renderer itself
/// takes only in code; the sample scene uses it to show a line.
/// </summary>
public sealed class SampleLine : Behaviour
{
    public Vector3[] points = [];

    protected internal override void Start()
    {
        var line = GetComponent<LineRenderer>();
        if (line is null)
        {
            DebugLog.Warning($"SampleLine on '{gameObject.name}': no LineRenderer on the object; nothing to set");
            return;
        }
        line.positionCount = points.Length;
        line.SetPositions(points);
    }
}
