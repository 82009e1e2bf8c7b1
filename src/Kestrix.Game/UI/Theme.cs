using System.Numerics;
using Kestrix.Engine;
using Kestrix.Game.Foundation;

namespace Kestrix.Game.UI;

/// <summary>
/// The game's look in one place: one palette, one type scale, corner radii, spacing, sizes and the press
/// feedback every button shares. Screens take their numbers from here and nowhere else, so they look of
/// one hand. Sizes are canvas reference units (1080 x 1920).
/// </summary>
public static class Theme
{
    // Palette: warm cards on a deep blue table, bright candy buttons with a darker lip.
    public static readonly Color BackgroundTop = Color.FromHex("#5A8BC9");
    public static readonly Color BackgroundBottom = Color.FromHex("#23365C");
    public static readonly Color Primary = Color.FromHex("#4CC66A");
    public static readonly Color PrimaryDark = Color.FromHex("#2E9A4C");
    public static readonly Color Secondary = Color.FromHex("#46A3F2");
    public static readonly Color SecondaryDark = Color.FromHex("#2A72C4");
    public static readonly Color Accent = Color.FromHex("#FFC53D");
    public static readonly Color AccentDark = Color.FromHex("#D9901C");
    public static readonly Color Danger = Color.FromHex("#F25C5C");
    public static readonly Color DangerDark = Color.FromHex("#BF3A44");
    public static readonly Color Surface = Color.FromHex("#FFF9F0");
    public static readonly Color SurfaceAlt = Color.FromHex("#F3E7D6");
    public static readonly Color SurfaceEdge = Color.FromHex("#D8C0A0");
    public static readonly Color Ink = Color.FromHex("#3C3F5E");
    public static readonly Color InkSoft = Color.FromHex("#7E8299");
    public static readonly Color OnColor = Color.FromHex("#FFFFFF");
    public static readonly Color Bar = Color.FromHex("#1B2A47").WithAlpha(0.82f);
    public static readonly Color Dim = new(0.05f, 0.07f, 0.14f, 0.62f);
    public static readonly Color Shadow = new(0.04f, 0.06f, 0.16f, 0.35f);
    public static readonly Color ToggleOff = Color.FromHex("#CFC4B4");

    // Type scale (em sizes). Titles and buttons use the bold weight.
    public const float Display = 132;
    public const float Title = 84;
    public const float Heading = 64;
    public const float Body = 48;
    public const float Caption = 38;
    public const float ButtonText = 56;

    // Corner radii.
    public const float RadiusSmall = 20;
    public const float RadiusMedium = 34;
    public const float RadiusLarge = 56;

    // Spacing.
    public const float SpaceXS = 8;
    public const float SpaceS = 16;
    public const float SpaceM = 28;
    public const float SpaceL = 48;
    public const float SpaceXL = 72;

    // Sizes.
    public const float ButtonHeight = 150;
    public const float ButtonHeightSmall = 112;
    public const float IconButtonSize = 136;
    public const float IconSize = 72;
    public const float PopupWidth = 880;
    public const float ToggleWidth = 168;
    public const float ToggleHeight = 88;
    /// <summary>The band along the bottom of the canvas that the banner ad takes.</summary>
    public const float BannerHeight = 150;
    public const float BorderWidth = 6;
    /// <summary>The darker lip under a button: how far it shows below the face.</summary>
    public const float ButtonLip = 12;
    public const float CardShadowSoftness = 36;
    public static readonly Vector2 CardShadowOffset = new(0, -18);

    // Button sizes: each wide enough for its longest label in every language.
    /// <summary>The home screen's Play, a size above the others.</summary>
    public const float ButtonHeightLarge = ButtonHeight + 30;
    public const float PlayButtonWidth = 660;
    /// <summary>The win screen's Next level and Next stage.</summary>
    public const float NextButtonWidth = 640;
    /// <summary>A small button in a row of choices: Levels, Home, Let it go.</summary>
    public const float SmallButtonWidth = 420;
    public const float ChallengesButtonWidth = 480;
    public const float MyLevelsButtonWidth = 600;
    /// <summary>The picture import's choices of size and shapes, and its narrower choice of colours.</summary>
    public const float ImportChoiceWidth = 300;
    public const float ImportColoursWidth = 260;
    /// <summary>The picture import's Keep and Discard.</summary>
    public const float ImportActionWidth = 340;

    // Home screen: one column from the top margin to the bottom margin; the free space is shared out above and
    // below the progress plate in these proportions, which hold the plate a little above the middle.
    public const float HomeTopMargin = 220;
    public const float HomeBottomMargin = 200;
    public const float HomeSpaceAboveProgress = 1.34f;
    public const float HomeSpaceBelowProgress = 1;

    // List screens: the bar with the back button and title, the list under it, the preview over it.
    public const float ListTopBar = IconButtonSize + 2 * SpaceL;
    /// <summary>Room under the last cell, so it can scroll clear of the banner.</summary>
    public const float ListPaddingBottom = SpaceXL * 3;
    /// <summary>The 3D preview's picture (square) and how far its frame sits above the middle.</summary>
    public const float PreviewSize = 960;
    public const float PreviewRaise = 40;
    /// <summary>The preview's title above the picture, and the drag hint below it: heights and gaps to the picture's edge.</summary>
    public const float PreviewTitleHeight = 100;
    public const float PreviewTitleGap = 140;
    public const float PreviewHintHeight = 80;
    public const float PreviewHintGap = 80;
    /// <summary>How tall a row of the level list, a challenge's cell and a cell of one's own levels are.</summary>
    public const float LevelRowHeight = 425;
    public const float ChallengeCellHeight = 477;
    public const float MyLevelCellHeight = 380;
    /// <summary>The square pictures of a challenge's cell and of a cell of the player's own levels.</summary>
    public const float ChallengePictureSize = 400;
    public const float MyLevelPictureSize = 300;
    /// <summary>Beside the picture of one's own level: its name and figures, one under the other, and the two buttons.</summary>
    public const float MyLevelTextWidth = 740;
    public const float MyLevelNameHeight = 70;
    public const float MyLevelDetailHeight = 50;
    public const float MyLevelDetailTop = 74;
    public const float MyLevelButtonWidth = 230;
    /// <summary>The line the list of one's own levels shows while it is empty: its height and its gap to the top.</summary>
    public const float MyLevelsEmptyHeight = 300;
    public const float MyLevelsEmptyTop = 200;

    // Win screen, after a challenge chapter: the model's picture and a pill for each chapter.
    public const float StageModelSize = 120;
    public const float StagePipWidth = 88;
    public const float StagePipHeight = 44;
    public const float StagePipBorder = 4;

    // Press feedback: a quick scale-down, the content pushed down a little, the face darkened while held.
    public const float PressScale = 0.93f;
    public const float PressTime = 0.06f;
    public const float ReleaseTime = 0.14f;
    public static readonly Vector3 PressOffset = new(0, -8, 0);
    public static readonly Color PressTint = new(0.88f, 0.88f, 0.88f, 1f);

    public static Color Face(ButtonKind kind) => kind switch
    {
        ButtonKind.Primary => Primary,
        ButtonKind.Secondary => Secondary,
        ButtonKind.Accent => Accent,
        ButtonKind.Danger => Danger,
        _ => SurfaceAlt,
    };

    public static Color Lip(ButtonKind kind) => kind switch
    {
        ButtonKind.Primary => PrimaryDark,
        ButtonKind.Secondary => SecondaryDark,
        ButtonKind.Accent => AccentDark,
        ButtonKind.Danger => DangerDark,
        _ => SurfaceEdge,
    };

    /// <summary>Text and icon colour on a button of this kind.</summary>
    public static Color Content(ButtonKind kind) => kind == ButtonKind.Neutral ? Ink : OnColor;

    /// <summary>Gives a game button the shared press feedback.</summary>
    public static void ApplyPress(Button button)
    {
        button.buttonScale.onPointerDown = new ButtonScaleParameter(PressScale, PressTime);
        button.buttonScale.onPointerUp = new ButtonScaleParameter(1, ReleaseTime);
        button.buttonScale.onPointerExit = new ButtonScaleParameter(1, ReleaseTime);
        button.buttonScale.onPointerEnter = new ButtonScaleParameter(PressScale, PressTime);
        button.contentOffset = PressOffset;
        button.isDependentContent = true;
    }
}
