namespace Sortie.Framework;

/// <summary>
/// A download running off the main thread; a routine can yield it and read the result when done.
/// Its fields are written before <see cref="AsyncOperation.isDone"/> turns true and never after.
/// </summary>
public sealed class WebRequest : AsyncOperation
{
    internal WebRequest(string url) => this.url = url;

    public string url { get; }

    /// <summary>The HTTP status code, 0 when no response came.</summary>
    public int responseCode { get; internal set; }

    public byte[] bytes { get; internal set; } = [];

    public string text => System.Text.Encoding.UTF8.GetString(bytes).TrimStart('\uFEFF');

    public bool isSuccess => isDone && error is null;

    internal void Succeed(int code, byte[] body)
    {
        responseCode = code;
        bytes = body;
        CompleteFromWorker();
    }

    internal void Fail(int code, string message)
    {
        responseCode = code;
        error = message;
        CompleteFromWorker();
    }
}
