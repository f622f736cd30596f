using System.Numerics;
using Sortie.Framework;

namespace Sortie.Game.Player;

/// <summary>A pooled name label that follows a drop.</summary>
public interface IDropNameLabel
{
    void Follow(Transform target, Vector3 offset);
    void SetText(string text);
    void Cycle();
}
