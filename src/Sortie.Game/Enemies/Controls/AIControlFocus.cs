using System.Globalization;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Foundation;

namespace Sortie.Game.Enemies;

/// <summary>An empty marker class of the behaviour controls.</summary>
public sealed class AIControlFocus
{
}
