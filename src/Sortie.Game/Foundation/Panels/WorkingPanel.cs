namespace Sortie.Game.Foundation;

/// <summary>The busy overlay shown while a server or platform reply is awaited.</summary>
public sealed class WorkingPanel : PanelBase
{
    public override int GetLayer() => LayerManager.TopUILayer;
}
