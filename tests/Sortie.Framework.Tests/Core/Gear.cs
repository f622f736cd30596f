using System.Numerics;
using Sortie.Framework;

namespace Sortie.Framework.Tests.Core;

/// <summary>A component with every kind of state a template sets and a copy must carry.</summary>
public sealed class Gear : Behaviour
{
    public int level;
    public float speed { get; set; }
    public Vector3 offset;
    public List<int> counts = new();
    public int[] slots = [];
    public Loadout loadout = new();
    public Dictionary<string, int> stock = new();
    public Transform? muzzle;
    public Gear? partner;
    public List<Transform> guns = new();
    public GameObject[] parts = [];
    public Action? onFire;
    [SerializeField] private string _secret = "";
    private int _runtime;

    public string secret => _secret;
    public int runtime => _runtime;

    public void Touch() => _runtime++;
}
