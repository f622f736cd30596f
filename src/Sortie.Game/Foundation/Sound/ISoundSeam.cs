namespace Sortie.Game.Foundation;

/// <summary>The sound channels as the controllers set them; <see cref="SoundManager"/> is it.</summary>
public interface ISoundSeam
{
    /// <summary>Stops the background music; false when none played.</summary>
    bool StopBMG();

    float SceneVolumn { get; set; }

    bool SceneMute { get; set; }

    float EffectVolumn { get; set; }

    bool EffectMute { get; set; }
}
