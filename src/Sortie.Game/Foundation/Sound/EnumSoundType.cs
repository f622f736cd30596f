/*
 * Tags a SoundPlayer with the channel by which SoundManager picks it.
 */
namespace Sortie.Game.Foundation;

/// <summary>Sound channels.</summary>
public enum EnumSoundType
{
    Scene = 1,
    Effect = 2,
    Speech = 3,
}
