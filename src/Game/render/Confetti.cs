using Plunge.Core;

namespace Plunge.Game;

/// <summary>The colours every confetti in the game throws, so a win looks the same wherever it happens.</summary>
public static class Confetti
{
    public static readonly Color[] Colors =
    {
        Color.FromHex("#FF4081"), Color.FromHex("#FFD740"), Color.FromHex("#69F0AE"),
        Color.FromHex("#40C4FF"), Color.FromHex("#E040FB"),
    };
}
