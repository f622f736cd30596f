using System.Collections;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.Tweening;
using Sortie.Game.Combat;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Menus;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Platform;
using Sortie.Game.Player;

namespace Sortie.Game.Battle;

/// <summary>The assist battle's handler: it never matches.</summary>
public sealed class AssitScene : SceneChangeBase
{
}
