using Sortie.Framework;

namespace Sortie.Game.Foundation;

/// <summary>The entry script of the scene "main": it runs the start-up order and the per-frame pump.</summary>
public sealed partial class Main : Behaviour
{
    /// <summary>The language in use, from the stored setting "Language".</summary>
    public LanguageType LanguageType { get; set; } = LanguageType.ZH;
}
