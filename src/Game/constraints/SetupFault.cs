using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// A toolkit component whose scene references are missing says so once and switches itself off,
/// instead of throwing every frame.
/// </summary>
internal static class SetupFault
{
    public static void SwitchOff(Behaviour component, string why)
    {
        Log.Error($"{component}: {why}; switched off");
        component.Enabled = false;
    }
}
