using System.Globalization;
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.Tweening;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Foundation;
using Sortie.Game.Player;

namespace Sortie.Game.Enemies;

/// <summary>Declared beside the barrage controls; nothing fills or reads it.</summary>
public sealed class BarrageSkillInfo
{
    public float time;
    public int action;
    public List<string> skillList = new();
}
