using System.Runtime.InteropServices;
using Plunge.Desktop;

namespace Plunge.Tests;

/// <summary>A private X server for one in-process window run: DISPLAY names it until it is disposed.</summary>
sealed partial class PrivateDisplay : IDisposable
{
    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    readonly XServer _x;
    readonly string? _before = Environment.GetEnvironmentVariable("DISPLAY");

    PrivateDisplay(XServer x)
    {
        _x = x;
        Environment.SetEnvironmentVariable("DISPLAY", x.Display);
        Assert.Equal(0, SetEnv("DISPLAY", x.Display, 1));
        // The inspector notes where it drew each item, for a script to aim at.
        WorkbenchUi.ItemRects = new();
    }

    public static PrivateDisplay? Start() => XServer.Start() is { } x ? new PrivateDisplay(x) : null;

    public void Dispose()
    {
        WorkbenchUi.ItemRects = null;
        Environment.SetEnvironmentVariable("DISPLAY", _before);
        SetEnv("DISPLAY", _before ?? "", 1);
        _x.Dispose();
    }
}
