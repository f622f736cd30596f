using Sortie.Framework;

namespace Sortie.Game.Player;

/// <summary>The run's steering settings and board size of the player's mecha.</summary>
public sealed class HeroSteering
{
    public int controlType = MechaHero.CONTROL_RELATIVE;
    public float controlValue = 1f;
    public float BOARD_HEIGHT;

    public HeroSteering() => BOARD_HEIGHT = BoardHeight(Screen.width, Screen.height);

    public static HeroSteering Current => Run.Current.Service<HeroSteering>();

    /// <summary>Half the board's depth: taller than 16:9 grows it with the screen.</summary>
    public static float BoardHeight(int width, int height) =>
        width > 0 && (float)height / width > 1.7777778f ? height * 10.125f / width : 18f;

    /// <summary>The stored settings: "relativeCTL" 1 steers relatively; "RELATIVEVALUE" 0..100 sets the factor.</summary>
    public void LoadSettings()
    {
        controlType = Settings.GetInt("relativeCTL", 1) == 1 ? MechaHero.CONTROL_RELATIVE : MechaHero.CONTROL_POS;
        controlValue = 1 + Math.Clamp(Settings.GetInt("RELATIVEVALUE", 0), 0, 100) / 50f;
    }

    public void SetControlType(int value) => controlType = value;

    /// <summary>The stored setting "relativeCTL" as the settings reply carries it.</summary>
    public void SetControlType(bool relative) => controlType = relative ? MechaHero.CONTROL_RELATIVE : MechaHero.CONTROL_POS;

    /// <summary>The relative-steering factor itself (1 + stored value / 50 from the settings reply).</summary>
    public void SetControlValue(float value) => controlValue = value;

    /// <summary>The settings screen's slider value (0..1).</summary>
    public void SetControlSlider(float slider) => controlValue = 1 + 2 * slider;
}
