using Kestrix.Engine.Rendering;
using Kestrix.Engine.Storage;
using Kestrix.Engine.UI;

namespace Kestrix.Game.UI;

/// <summary>The game's icons (content/ui/icons.png, baked by the level tool's icons command) by name.</summary>
public static class Icons
{
    public const string AtlasPath = "ui/icons";

    public const string Play = "play";
    public const string Back = "back";
    public const string Close = "close";
    public const string Settings = "settings";
    public const string Hint = "hint";
    public const string Video = "video";
    public const string Lock = "lock";
    public const string Star = "star";
    public const string Sound = "sound";
    public const string Music = "music";
    public const string Vibration = "vibration";
    public const string Restart = "restart";
    public const string Home = "home";
    public const string Gift = "gift";
    public const string Check = "check";
    public const string Arrow = "arrow";
    public const string Symbols = "symbols";

    /// <summary>Every icon, in atlas order.</summary>
    public static readonly string[] All =
    {
        Play, Back, Close, Settings, Hint, Video, Lock, Star, Sound, Music, Vibration, Restart, Home, Gift, Check, Arrow, Symbols,
    };

    /// <summary>The icon's sprite; null (one error line) when the atlas or the name is missing.</summary>
    public static Sprite? Get(string name) => Resources.TryLoad<IconAtlas>(AtlasPath)?.Get(name);
}
