using Sortie.Framework;

namespace Sortie.Game.Foundation;

/// <summary>A developer script with no behaviour, so nothing for <see cref="DeveloperMode"/> to switch off.</summary>
public sealed class TestInput : Behaviour
{
}
