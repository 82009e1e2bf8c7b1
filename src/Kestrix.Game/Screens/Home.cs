/*
 * Builds the home screen and hands the player on to the game, the level list, the challenges or
 * the player's own levels. Build creates the node tree, fills the fields and connects the buttons,
 * and Start then redirects if a static flag asks for it and fills in the level label and the
 * strip. Each way out hides this screen first, then activates the target, and the click handlers
 * finish by telling the target's controller to start or load.
 */
using System.Numerics;
using Kestrix.Engine;
using Kestrix.Engine.UI;
using Kestrix.Game.Data;
using Kestrix.Game.Foundation;
using Kestrix.Game.Play;
using Kestrix.Game.Scene;

namespace Kestrix.Game.Screens;

/// <summary>
/// The screen the game opens on when no level is forced to start: Play, the two lists and the strip of the
/// block of five the player is in. Its start-up is the second half of the reload: it gives way to the game
/// screen when a level starts in this scene, or opens the list a win-screen button asked for.
/// </summary>
public sealed class Home : Node
{
    public Foundation.Text levelText = null!;
    public Node progressParent = null!;
    /// <summary>
    /// Templates, not live nodes: CreateStrip instantiates the normal one five times, the special
    /// one for each matching special level and the challenge one at most once.
    /// </summary>
    public Template<LevelProgressNode> normalNodeTemplate = null!;
    public Template<LevelProgressNode> specialNodeTemplate = null!;
    public Template<LevelProgressNode> challengeNodeTemplate = null!;
    /// <summary>
    /// Guards the strip against a second build. CreateStrip adds nodes under progressParent without
    /// removing earlier ones, so another run would double them.
    /// </summary>
    private bool isCreateProgress;

    public Foundation.Button playButton = null!;
    public Foundation.Button collectionButton = null!;
    public Foundation.Button challengeButton = null!;
    public Foundation.Button myLevelsButton = null!;


    protected override void Start()
    {
        // Only the screens are swapped here; unlike the Play button, this branch does not call
        // StartLevel.
        if (LevelCreator.ForcePlay)
        {
            Deactivate();
            UIManager.Instance?.gameScreen.Activate();
        }
        else
        {
            if (LevelManager.goCollection)
            {
                // The flag is static and outlives this screen, so it is cleared as it is used;
                // left set, the next home screen would open the list again.
                LevelManager.goCollection = false;
                OnCollectionButtonClicked();
            }
            if (LevelManager.goChallenges)
            {
                LevelManager.goChallenges = false;
                OnChallengeButtonClicked();
            }
        }
        // Runs on the redirect paths too, so the label and strip are filled in even when this
        // screen has just been hidden. CurrentLevel counts from zero: a stored 7 is shown as 8.
        levelText.SetData(new[] { LevelCreator.CurrentLevel + 1 });
        CreateProgressLevel();
    }

    /// <summary>The next main level, in this scene.</summary>
    public void OnPlayButtonClicked()
    {
        Deactivate();
        UIManager.Instance?.gameScreen.Activate();
        LevelCreator.Instance?.StartLevel();
    }

    /// <summary>
    /// Start and a special node of the strip call this as well as the button. The special node
    /// scrolls the list right afterwards, so LoadData has to stay inside this call.
    /// </summary>
    public void OnCollectionButtonClicked()
    {
        Deactivate();
        UIManager.Instance?.collectionScreen.Activate();
        LevelCollectionController.Instance?.LoadData();
    }

    public void OnChallengeButtonClicked()
    {
        Deactivate();
        UIManager.Instance?.challenges.Activate();
        ChallengeCollectionController.Instance?.LoadData();
    }

    /// <summary>The player's own levels, made from pictures.</summary>
    public void OnMyLevelsButtonClicked()
    {
        Deactivate();
        UIManager.Instance?.myLevels.Activate();
        MyLevelsController.Instance?.LoadData();
    }

    /// <summary>The strip of the stored level's block, once per home screen.</summary>
    public void CreateProgressLevel()
    {
        if (isCreateProgress) return;
        isCreateProgress = true;
        // The block starts at the stored level rounded down to a multiple of five: a stored 7
        // gives 5, so the nodes read 6 to 10.
        LevelProgressNode.CreateStrip(progressParent.Transform, normalNodeTemplate, specialNodeTemplate, challengeNodeTemplate, LevelCreator.CurrentLevel);
    }

    /// <summary>
    /// The component is added before its fields are filled, so Start must not run until this method
    /// has finished: it uses levelText, progressParent and the three templates.
    /// </summary>
    public static Home Build(Transform root)
    {
        var rt = ScreenLayout.Screen(root, "homeScreen");
        var screen = rt.GameObject.AddComponent<Home>();
        var ui = new GameUi(rt);
        Backdrop.Build(ui);
        screen.normalNodeTemplate = LevelProgressNode.NormalTemplate();
        screen.specialNodeTemplate = LevelProgressNode.SpecialTemplate();
        screen.challengeNodeTemplate = LevelProgressNode.ChallengeTemplate();

        var logo = ui.Column("Logo", Theme.SpaceXS, alignment: TextAnchor.UpperCenter, stretch: false)
            .Placed(AnchorPreset.Top, new Vector2(Canvas.ReferenceSize.X, 0), new Vector2(0, 220));
        // The column is placed with a height of 0 and takes its real height from its content.
        logo.FitHeight = true;
        var inLogo = ui.In(logo);
        var title = inLogo.Label("Title", TextKeys.AppName, Theme.Display, Theme.OnColor, bold: true).GetComponent<UiText>()!;
        title.Outline = 6;
        title.OutlineColor = Theme.BackgroundBottom;
        title.WordWrap = false;
        inLogo.Label("Tagline", TextKeys.HomeTagline, Theme.Caption, Theme.OnColor.WithAlpha(0.85f));

        var middle = ui.Column("Progress", Theme.SpaceM, alignment: TextAnchor.MiddleCenter, stretch: false)
            .Placed(AnchorPreset.Center, new Vector2(Canvas.ReferenceSize.X, 0), new Vector2(0, 80));
        middle.FitHeight = true;
        var inMiddle = ui.In(middle);
        // The strip's row must stay a direct child of this plate, because FitStrip scales the
        // row's parent; that way the level label shrinks together with a strip that is too wide.
        var (_, inCard) = LevelProgressNode.Plate(inMiddle, "Strip", column: true, Theme.SpaceM);
        screen.levelText = inCard.Label("levelText", TextKeys.HomeLevel, Theme.Heading, Theme.OnColor, bold: true);
        screen.levelText.GetComponent<UiText>()!.WordWrap = false;
        var strip = LevelProgressNode.BuildStripParent(inCard);
        screen.progressParent = strip.GameObject.AddComponent<Node>();

        var buttons = ui.Column("Buttons", Theme.SpaceM, alignment: TextAnchor.LowerCenter, stretch: false)
            .Placed(AnchorPreset.Bottom, new Vector2(Canvas.ReferenceSize.X - 2 * Theme.SpaceXL, 0), new Vector2(0, 200));
        buttons.FitHeight = true;
        var inButtons = ui.In(buttons);
        // The row is taller than its button by ButtonLip. The extra 30 appears again in the
        // button's own height below, so change both together.
        var playRow = inButtons.In(inButtons.Row("PlayRow").Sized(height: Theme.ButtonHeight + 30 + Theme.ButtonLip));
        screen.playButton = playRow.Button("playButton", TextKeys.HomePlay, Icons.Play, ButtonKind.Primary, 660, Theme.ButtonHeight + 30);
        var lists = inButtons.In(inButtons.Row("ListRow", Theme.SpaceM).Sized(height: Theme.ButtonHeightSmall + Theme.ButtonLip));
        screen.collectionButton = lists.Button("collectionButton", TextKeys.Levels, Icons.Star, ButtonKind.Secondary, 420, Theme.ButtonHeightSmall);
        screen.challengeButton = lists.Button("challengeButton", TextKeys.Challenges, Icons.Star, ButtonKind.Accent, 480, Theme.ButtonHeightSmall);
        var mine = inButtons.In(inButtons.Row("MyLevelsRow").Sized(height: Theme.ButtonHeightSmall + Theme.ButtonLip));
        screen.myLevelsButton = mine.Button("myLevelsButton", TextKeys.MyLevels, Icons.Star, ButtonKind.Neutral, 600, Theme.ButtonHeightSmall);
        screen.myLevelsButton.pointerClick.AddListener(screen.OnMyLevelsButtonClicked);
        screen.playButton.pointerClick.AddListener(screen.OnPlayButtonClicked);
        screen.collectionButton.pointerClick.AddListener(screen.OnCollectionButtonClicked);
        screen.challengeButton.pointerClick.AddListener(screen.OnChallengeButtonClicked);
        return screen;
    }
}
