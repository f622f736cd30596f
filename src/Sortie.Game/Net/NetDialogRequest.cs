namespace Sortie.Game.Net;

/// <summary>What the connection asks the shared confirm dialog to show. Texts are word keys.</summary>
public sealed record NetDialogRequest(string ContentKey, string OkKey, string CancelKey, Action OnOk)
{
    public bool ShowCancel => false;
    public int Layer => 18;
}
