using Kestrix.Engine;

namespace Kestrix.Game.Scene;

/// <summary>Colours of the table, tray and board: calm slate and a light grey tile on which white and dark studs both read.</summary>
public static class PlayPalette
{
    public static readonly Color Table = Color.FromHex("#2E3B4A");
    /// <summary>The backdrop fades from a lighter blue at the top to the deep table colour at the bottom.</summary>
    public static readonly Color TableTop = Color.FromHex("#4A6A8F");
    public static readonly Color TableBottom = Color.FromHex("#1F2A3A");
    public static readonly Color TrayFloor = Color.FromHex("#3F5266");
    public static readonly Color TrayWall = Color.FromHex("#7D93A8");
    public static readonly Color BoardTile = Color.FromHex("#B3BDC7");
    public static readonly Color Cross = Color.FromHex("#D32F2F");
    /// <summary>Behind a 3D preview: a soft sky over a deeper floor.</summary>
    public static readonly Color PreviewBackTop = Color.FromHex("#8FB7DE");
    public static readonly Color PreviewBackBottom = Color.FromHex("#3B5878");
    public static readonly Color LightColor = new(0.62f, 0.60f, 0.56f, 1);
    public static readonly Color Ambient = new(0.50f, 0.52f, 0.58f, 1);

    /// <summary>Confetti colours.</summary>
    public static readonly Color[] Confetti =
    {
        Color.FromHex("#FF5252"), Color.FromHex("#FFD740"), Color.FromHex("#69F0AE"),
        Color.FromHex("#40C4FF"), Color.FromHex("#E040FB"), Color.FromHex("#FFAB40"),
    };
}
