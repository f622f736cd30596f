namespace Sortie.Framework;

/// <summary>
/// A directional light: it shines along its transform's forward with <see cref="color"/> times
/// <see cref="intensity"/>, everywhere alike. The backend lights meshes with the first enabled light;
/// emission adds to it.
/// </summary>
public sealed class Light : Behaviour
{
    public Color color = Color.white;
    public float intensity = 1f;

    /// <summary>Light that reaches every face, lit or not, as a share of the light's colour.</summary>
    public float ambient = 0.25f;

    protected internal override void OnEnable() => gameObject.World.Run.Service<RenderRegistry>().Add(this);

    protected internal override void OnDisable() => gameObject.World.Run.Service<RenderRegistry>().Remove(this);
}
