using System.Globalization;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Model;

namespace Sortie.Game.Player;

public sealed class BattleTypeVo : BattleVoBase
{
    public int type;
    public int value;
}
