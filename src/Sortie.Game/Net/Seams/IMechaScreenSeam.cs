using Sortie.Protocol.Records;

namespace Sortie.Game.Net.Seams;

/// <summary>
/// The mecha screens as the connection and the other screens reach them: the roster's skin effect,
/// the mecha card (catches and links) and the weapon handbook. The goods cell, the pause screen's
/// weapon entry and the sector text's links call the card and the handbook through this seam too.
/// </summary>
public interface IMechaScreenSeam
{
    /// <summary>Opens the screen a server reply asks for; the one way a reply opens a mecha screen.</summary>
    void Open(MechaScreen screen);

    IMechaPanel MechaPanel { get; }

    ICatchMechaPanel CatchMechaPanel { get; }

    IHandbookPanel HandbookPanel { get; }

    /// <summary>The mecha roster.</summary>
    public interface IMechaPanel
    {
        /// <summary>Plays the skin-change effect on the cell that shows <paramref name="pfighter"/>, when one does.</summary>
        void ShowChangeEffect(PFighter pfighter);
    }

    /// <summary>The mecha card: a catch, or a mecha shown from a link or a goods cell.</summary>
    public interface ICatchMechaPanel
    {
        /// <summary>Opens the card (animated); <see cref="SetCurrentMecha"/> follows.</summary>
        void Open();

        /// <summary>Shows that fighter and skin; <paramref name="msgOtherValue"/> are a caught copy's extra values, null when not a catch.</summary>
        void SetCurrentMecha(uint id, uint skin, bool isCatch, List<PKv>? msgOtherValue);

        /// <summary>Closes the card (in a battle: steering back on, time scale 0.1).</summary>
        void OKHandle();
    }

    /// <summary>The weapon handbook.</summary>
    public interface IHandbookPanel
    {
        /// <summary>List mode over the player's handbook records.</summary>
        void ShowHandbook();

        /// <summary>Focus mode on the weapon row with table key <paramref name="id"/> (weapon id × 1000 + skin).</summary>
        void SetFocus(uint id);
    }
}
