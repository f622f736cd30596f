using Sortie.Messaging;

namespace Sortie.Game.Net;

/// <summary>A handler of one message key; the message stands behind its two header bytes.</summary>
public delegate void MsgCallback(NetIncomingMessage msg);
