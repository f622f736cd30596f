namespace Sortie.Game.Platform;

/// <summary>
/// The account port of this run when the launch names one (the built-in account service, which
/// may have had to take another port than the stored one). A run service read before the setting
/// "TolvarinPort"; it ends with the run and never reaches the settings file.
/// </summary>
public sealed class AccountPortOverride
{
    /// <summary>The port; null: the stored setting applies.</summary>
    public int? port { get; set; }
}
