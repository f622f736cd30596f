using System.Globalization;
using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.Tweening;
using Sortie.Framework.UI;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Net.Model;
using Sortie.Game.Net.Seams;

namespace Sortie.Game.Player;

/// <summary>A boss built of parts in phases, as the HUD's bar ticks read it.</summary>
public interface IPhaseBoss
{
    /// <summary>The number of phases.</summary>
    int phase_num { get; }

    /// <summary>Maximum hit points plus maximum shield of every part of that phase.</summary>
    float PhaseMaximum(int phase);
}
