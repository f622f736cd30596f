using System.Globalization;
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.Tweening;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Net.Model;
using Sortie.Game.Player;

namespace Sortie.Game.Battle;

/// <summary>A talent that may still drop, with how many more times (−1 = without limit).</summary>
public sealed class TalentDrop
{
    public SysDropData data = null!;
    public SysTalentData? talentData;
    public int num;
}
