using System.Diagnostics;

namespace Sortie.Framework.Raylib;

/// <summary>
/// Opens an address in the desktop's browser through the system's opener program (xdg-open,
/// open, or the Windows URL handler), with the address as one argument and no shell between, so
/// nothing in the address is ever read as a command.
/// </summary>
public static class SystemUrlOpener
{
    public static void Open(string url)
    {
        using var process = Process.Start(StartInfo(url));
    }

    public static ProcessStartInfo StartInfo(string url)
    {
        var start = new ProcessStartInfo { UseShellExecute = false, CreateNoWindow = true };
        if (OperatingSystem.IsWindows())
        {
            start.FileName = "rundll32.exe";
            start.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else if (OperatingSystem.IsMacOS())
        {
            start.FileName = "open";
        }
        else
        {
            start.FileName = "xdg-open";
        }
        start.ArgumentList.Add(url);
        return start;
    }
}
