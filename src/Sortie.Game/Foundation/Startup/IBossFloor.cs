using System.Numerics;

namespace Sortie.Game.Foundation;

/// <summary>The moving floor under a boss, as the scene loader sets it up.</summary>
public interface IBossFloor
{
    void Show(bool show, Vector3 position);
}
