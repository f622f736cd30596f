using Sortie.Framework;

namespace Sortie.Game.Foundation;

/// <summary>A developer script with no behaviour.</summary>
public sealed class TestInput : Behaviour
{
}
