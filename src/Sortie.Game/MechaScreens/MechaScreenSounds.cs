using System.Globalization;
using System.Numerics;
using System.Text;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.Tweening;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Net.Model;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Records;

namespace Sortie.Game.MechaScreens;

/// <summary>Interface sounds of the hangar screens.</summary>
internal static class MechaScreenSounds
{
    public static void Play(string path) => SoundManager.Instance.PlayEffectAudio(path);
}
