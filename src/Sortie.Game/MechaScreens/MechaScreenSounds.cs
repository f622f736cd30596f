using Sortie.Game.Foundation;

namespace Sortie.Game.MechaScreens;

/// <summary>Interface sounds of the hangar screens.</summary>
internal static class MechaScreenSounds
{
    public static void Play(string path) => SoundManager.Instance.PlayEffectAudio(path);
}
