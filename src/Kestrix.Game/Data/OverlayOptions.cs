using System.Text.Json.Serialization;
using Kestrix.Engine;
using Kestrix.Engine.Rendering;
using Kestrix.Engine.Storage;

namespace Kestrix.Game.Data;

/// <summary>How the frame sprite of the highlight is stretched.</summary>
public enum FrameImageType
{
    Simple,
    Sliced,
}

/// <summary>
/// Options of the UI highlight overlay used by the tutorials, loaded from the "defaultOptions" asset:
/// the dimming, the margins around the highlighted rectangle, the fade, the frame and the caption style.
/// </summary>
public sealed class OverlayOptions : ILoadedAsset, IJsonAsset
{
    public static System.Text.Json.Serialization.Metadata.IJsonTypeInfoResolver JsonTypes => GameJsonContext.Default;

    public bool dismissOnClick = true;
    /// <summary>Called after the overlay has faded out; set by code, not content.</summary>
    [JsonIgnore] public Action? dismissAction;
    public int sortingOrder = 100;

    [JsonConverter(typeof(ColorJsonConverter))]
    public Color color = new(0, 0, 0, 0.7f);

    public float marginTop = 20;
    public float marginRight = 20;
    public float marginLeft = 20;
    public float marginBottom = 20;
    /// <summary>Seconds, unscaled.</summary>
    public float fadeDuration = 0.3f;

    [JsonPropertyName("frameSprite")]
    public string? frameSpriteName;

    [JsonIgnore] public Sprite? frameSprite;

    public FrameImageType frameImageType = FrameImageType.Sliced;

    /// <summary>Caption label style.</summary>
    [JsonConverter(typeof(ColorJsonConverter))]
    public Color textColor = Color.White;

    public int textSize = 56;

    public OverlayOptions Clone() => (OverlayOptions)MemberwiseClone();

    /// <summary>Fixed edges of the frame sprite when sliced, in sprite pixels.</summary>
    public const float FrameBorder = 20;

    /// <summary>The engine overlay's options with these values.</summary>
    public Kestrix.Engine.UI.HighlightOptions ToHighlight() => new()
    {
        DismissOnClick = dismissOnClick,
        DismissAction = dismissAction,
        SortingOrder = sortingOrder,
        Color = color,
        MarginTop = marginTop,
        MarginRight = marginRight,
        MarginLeft = marginLeft,
        MarginBottom = marginBottom,
        FadeDuration = fadeDuration,
        FrameSprite = frameSprite == null || frameImageType != FrameImageType.Sliced ? frameSprite
            : new Sprite(frameSprite.Texture, frameSprite.Name) { Border = new System.Numerics.Vector4(FrameBorder) },
        FrameImageType = frameImageType == FrameImageType.Sliced ? Kestrix.Engine.UI.ImageType.Sliced : Kestrix.Engine.UI.ImageType.Simple,
        TextColor = textColor,
        TextSize = textSize,
    };

    public void OnLoaded(string path)
    {
        if (frameSpriteName is { Length: > 0 } s) frameSprite = SpriteAssets.Load(Resources.FullPath(path + ".json"), "frameSprite", s);
    }
}
