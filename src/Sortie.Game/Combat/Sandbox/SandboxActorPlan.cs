using System.Numerics;

namespace Sortie.Game.Combat.Sandbox;

/// <summary>One actor of the sandbox: its model, where it stands, its shoot point rows and born buffs.</summary>
public sealed class SandboxActorPlan
{
    public string model = "";
    public Vector3 position;
    public float yaw;
    public float hp = 400;
    public float shield;
    public List<uint> points = new();
    public List<uint> buffs = new();

    /// <summary>Pairs [seconds after the start, skill id] the actor uses.</summary>
    public List<float> skills = new();
}
