namespace Sortie.Framework;

/// <summary>
/// A stable random id for this installation, kept in the settings store under "DeviceUniqueId".
/// </summary>
public sealed class DeviceIdentity
{
    private string? _id;

    public string Id
    {
        get
        {
            if (_id is not null) return _id;
            var settings = Run.Current.settings;
            _id = settings.GetString("DeviceUniqueId", "");
            if (_id.Length == 0)
            {
                _id = Guid.NewGuid().ToString("N");
                settings.SetString("DeviceUniqueId", _id);
                settings.Save();
            }
            return _id;
        }
    }
}
