using System.Numerics;

namespace Sortie.Game.Platform;

/// <summary>The handler of a tapped link: the link's target text and the world position of the tap.</summary>
public delegate void UrlTextIsClick(string ClickContent, Vector3 position);
