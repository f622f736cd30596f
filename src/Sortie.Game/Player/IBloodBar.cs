using Sortie.Framework;

namespace Sortie.Game.Player;

/// <summary>An enemy's blood bar.</summary>
public interface IBloodBar
{
    void SetTarget(Transform target, System.Numerics.Vector3 offset);
    void SetSize(System.Numerics.Vector2 size);

    /// <summary>2 = hit-point red, any other value = shield blue.</summary>
    void SetType(int type);

    /// <summary>Sets the fill (0..1), shows the bar and restarts its hide timer.</summary>
    void SetValue(float value);

    void SetActive(bool value);
}
