namespace Sortie.Framework;

/// <summary>An asynchronous resource load; <see cref="asset"/> is set when it is done (null when missing).</summary>
public sealed class ResourceRequest : AsyncOperation
{
    internal ResourceRequest(string path, Type type)
    {
        this.path = path;
        this.type = type;
    }

    public string path { get; }
    public Type type { get; }
    public object? asset { get; internal set; }

    internal void Finish(object? loaded)
    {
        asset = loaded;
        Complete();
    }
}
