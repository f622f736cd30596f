namespace Sortie.Game.Foundation;

/// <summary>
/// The engine layer table of the client: the number of each named layer. Scenes and templates use
/// the same numbers; the confirm dialog's callers pass 18, the top UI layer.
/// </summary>
public static class LayerTable
{
    public const int Default = 0;
    public const int UI = 5;
    public const int Model = 8;
    public const int Plane = 9;
    public const int LowUI = 16;
    public const int NormalUI = 17;
    public const int TopUI = 18;

    /// <summary>The layer of a name, or -1 for a name the table does not hold.</summary>
    public static int NameToLayer(string name) => name switch
    {
        "Default" => Default,
        "UI" => UI,
        "Model" => Model,
        "Plane" => Plane,
        "LowUI" => LowUI,
        "NormalUI" => NormalUI,
        "TopUI" => TopUI,
        _ => -1,
    };
}
