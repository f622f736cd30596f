namespace Sortie.Framework.UI;

/// <summary>Which characters an input field accepts.</summary>
public enum UIInputValidation
{
    None,

    /// <summary>Digits, and a minus sign first.</summary>
    Integer,

    /// <summary>Digits, one decimal point, and a minus sign first.</summary>
    Float,

    /// <summary>ASCII letters and digits.</summary>
    Alphanumeric,
}
