using System.Collections;
using System.Globalization;
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.Tweening;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Foundation;

namespace Sortie.Game.Enemies;

/// <summary>A boss kind without anything of its own; nothing creates it.</summary>
public class BossXiong : Boss
{
}
