namespace Sortie.Game.Net.Controllers;

/// <summary>The controllers' view of the client's network manager.</summary>
public sealed class NetworkManagerLink(NetworkManager manager) : INetLink
{
    public bool isConnect => manager.isConnect;

    public Sortie.Messaging.NetOutgoingMessage CreateMessage() => manager.CreateMessage();

    public void Send(Sortie.Messaging.NetOutgoingMessage message) => manager.Send(message);

    public void RegisterCallback(uint code, Action<Sortie.Messaging.NetIncomingMessage> callback) =>
        manager.RegisterCallback(code, new MsgCallback(callback));

    public string GetMD5Value(uint value) => manager.GetMD5Value(value);

    public void InitDesEncryption(string key) => manager.InitDesEncryption(key);

    /// <summary>The reconnect dialog of the connection; the player decides when to try again.</summary>
    public void ShowNetworkDialog() =>
        Sortie.Framework.Run.Current.Service<NetworkHooks>().ShowDialog(
            new NetDialogRequest("NetworkManager.errorNetwork", "ConfirmPanel.try", "ConfirmPanel.cancel", manager.TryAgain));
}
