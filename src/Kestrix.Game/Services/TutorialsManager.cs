using System.Numerics;
using Kestrix.Engine;
using Kestrix.Engine.Rendering;
using Kestrix.Engine.Storage;
using Kestrix.Engine.UI;
using Kestrix.Game.Data;
using Kestrix.Game.Foundation;
using Kestrix.Game.Play;
using Kestrix.Game.Scene;
using Kestrix.Game.Screens;

namespace Kestrix.Game.Services;

/// <summary>
/// The two one-time lessons. In the first level it points at the tray, shows a translucent ghost and an
/// arrow where the held shape belongs and holds the countdown until the player taps to continue; in the
/// second it points at the hint button after every placed shape until the button is pressed. Each lesson is
/// over for good once its stored flag is set.
/// </summary>
public sealed class TutorialsManager : Singleton<TutorialsManager>
{
    public Node? tray;
    public Foundation.Button? buttonHint;
    public Node arrow = null!;
    public Text holdAndDragText = null!;
    public Foundation.Button tapToContinue = null!;
    public OverlayOptions defaultOptions = new();
    /// <summary>The dimming overlay both lessons use.</summary>
    public UiHighlight highlight = null!;
    public bool isHighlightTray;
    public bool isTutorialPlaceDone;
    public bool isTutorialHintDone;
    public bool isRegister;
    public bool isRegisterTut2;

    public const float TapToContinueDelay = 0.5f;
    /// <summary>Canvas units between the ghost and the arrow under it.</summary>
    public const float ArrowOffset = 300f;

    /// <summary>Setting true stores the flag; setting false changes only this run's field.</summary>
    public bool IsTutorialPlaceDone
    {
        get => isTutorialPlaceDone;
        set
        {
            isTutorialPlaceDone = value;
            if (value) StoredKeys.TutPlaceDone.Mark();
        }
    }

    public bool IsTutorialHintDone
    {
        get => isTutorialHintDone;
        set
        {
            isTutorialHintDone = value;
            if (value) StoredKeys.TutHintDone.Mark();
        }
    }

    /// <summary>The placing lesson is over: the manager's answer, or the stored flag in a scene without one.</summary>
    public static bool PlaceDone => Instance != null ? Instance.IsTutorialPlaceDone : StoredKeys.TutPlaceDone.IsSet;

    protected override void Awake()
    {
        base.Awake();
        if (IsDuplicate) return;
        isTutorialPlaceDone = StoredKeys.TutPlaceDone.IsSet;
        isTutorialHintDone = StoredKeys.TutHintDone.IsSet;
        defaultOptions = LoadOptions();
        int level = LevelCreator.CurrentLevel;
        // A level of one's own is no lesson: the lessons wait for the main sequence's first levels.
        if (Data.Import.MyLevels.playing != null) level = -1;
        if (level == 0 && !isTutorialPlaceDone)
        {
            isRegister = true;
            Events.ShapeSelected += OnShapeSelected;
            Events.ShapePlaced += OnShapePlaced;
            Events.ShapeDeselected += OnShapeDeselected;
        }
        if (level == 1 && !isTutorialHintDone)
        {
            isRegisterTut2 = true;
            Events.ShapePlaced += OnShapePlacedHint;
            Events.HintClicked += OnHintClicked;
        }
    }

    private static OverlayOptions LoadOptions()
    {
        try
        {
            return Resources.Load<OverlayOptions>(ContentPaths.DefaultOptions);
        }
        catch (ResourceException e)
        {
            Log.Error(e.Message);
            return new OverlayOptions();
        }
    }

    protected override void OnDestroy()
    {
        if (isRegister)
        {
            Events.ShapeSelected -= OnShapeSelected;
            Events.ShapePlaced -= OnShapePlaced;
            Events.ShapeDeselected -= OnShapeDeselected;
            isRegister = false;
        }
        if (isRegisterTut2) UnregisterHint();
        base.OnDestroy();
    }

    private void UnregisterHint()
    {
        Events.ShapePlaced -= OnShapePlacedHint;
        Events.HintClicked -= OnHintClicked;
        isRegisterTut2 = false;
    }

    // Placing lesson ---------------------------------------------------------

    /// <summary>The overlay's caption, bound to a key of the string table so that it follows a change of language.</summary>
    private void SetCaption(string key)
    {
        var go = highlight.CaptionRect.GameObject;
        var label = go.GetComponent<Text>() ?? go.AddComponent<Text>();
        label.SetKey(key);
    }

    /// <summary>Once the shapes are in the tray in the first level: dims everything but the tray.</summary>
    public void ShowHighlightTray()
    {
        if (IsTutorialPlaceDone || LevelCreator.CurrentLevel != 0) return;
        isHighlightTray = true;
        var cam = LevelCreator.Instance?.mainCamera?.cam ?? Camera.Main;
        var renderer = tray?.GetComponent<MeshRenderer>();
        if (cam == null || renderer == null) return;
        var (min, max) = renderer.WorldBounds;
        var options = Options();
        highlight.Show(min, max, cam, options);
        SetCaption(TextKeys.TutorialTray);
        // The pick itself goes through the hole to the shapes.
        highlight.CenterCatchesTouches = false;
    }

    private void OnShapeSelected(int shapeID)
    {
        if (isTutorialPlaceDone) return;
        var creator = LevelCreator.Instance;
        if (creator == null) return;
        foreach (var ghost in creator.tutorialShapes)
        {
            if (!ghost) continue;
            if (ghost.shapeID != shapeID)
            {
                ghost.Deactivate();
                continue;
            }
            ghost.Activate();
            arrow.Activate();
            holdAndDragText.Activate();
            var canvas = UIManager.Instance?.GetComponent<Canvas>();
            var cam = creator.mainCamera?.cam ?? Camera.Main;
            if (canvas != null) arrow.SetPosition(canvas.WorldToCanvas(GhostCentre(ghost), cam) - new Vector2(0, ArrowOffset));
        }
        if (isHighlightTray)
        {
            isHighlightTray = false;
            Dismiss();
        }
    }

    /// <summary>The middle of the ghost's cubes in the world.</summary>
    private static Vector3 GhostCentre(TutorialShape ghost)
    {
        var t = ghost.Transform;
        if (t.ChildCount == 0) return t.Position;
        var sum = Vector3.Zero;
        for (int i = 0; i < t.ChildCount; i++) sum += t.GetChild(i).Position;
        return sum / t.ChildCount;
    }

    private void OnShapeDeselected()
    {
        if (isTutorialPlaceDone) return;
        HideGuides();
    }

    private void OnShapePlaced(int shapeID)
    {
        if (isTutorialPlaceDone) return;
        HideGuides();
        // A shape placed without a pick (a hint) leaves no tray to point at either.
        if (isHighlightTray)
        {
            isHighlightTray = false;
            Dismiss();
        }
        Sequence(Delay(TapToContinueDelay), Complete(ShowTapToContinue));
        IsTutorialPlaceDone = true;
    }

    private void HideGuides()
    {
        var creator = LevelCreator.Instance;
        if (creator != null)
            foreach (var ghost in creator.tutorialShapes)
                if (ghost) ghost.Deactivate();
        arrow.Deactivate();
        holdAndDragText.Deactivate();
    }

    /// <summary>
    /// A first level of one shape is already won by then: the win screen is coming and there is no countdown
    /// left to hold, so the button would only stand in its way.
    /// </summary>
    private void ShowTapToContinue()
    {
        if (LevelCreator.Instance is { isWin: true }) return;
        tapToContinue.Activate();
    }

    /// <summary>The tap that lets the countdown run.</summary>
    public void OnTapToToContinue()
    {
        tapToContinue.Deactivate();
        LevelCreator.Instance?.StartCountDown();
        UIManager.Instance?.gameScreen.buttonSettings.Activate();
    }

    // Hint lesson --------------------------------------------------------------

    private void OnShapePlacedHint(int shapeID)
    {
        // The last shape placed solves the board: the win screen comes, a hint has nothing left to do.
        if (buttonHint == null || LevelCreator.Instance is { AllShapesPlaced: true }) return;
        buttonHint.Activate();
        UiLayout.Flush();
        highlight.Show(buttonHint.RectTransform!, Options());
        SetCaption(TextKeys.TutorialHint);
        // A tap on the highlighted button presses it.
        highlight.CenterCatchesTouches = false;
    }

    private void OnHintClicked()
    {
        if (isRegisterTut2) UnregisterHint();
        Dismiss();
    }

    /// <summary>Fades the overlay out; its options' dismiss action runs at the end.</summary>
    public void Dismiss() => highlight.Dismiss();

    /// <summary>
    /// A lesson points at the play beneath: once a popup, the win screen or a full-screen ad comes over it, its
    /// dim would sit over them and eat their first tap, so it goes.
    /// </summary>
    protected override void Update()
    {
        if (!highlight || !highlight.IsShown || highlight.IsDismissing) return;
        if (IsPlayCovered()) Dismiss();
    }

    private static bool IsPlayCovered()
    {
        var ui = UIManager.Instance;
        if (ui != null && (ui.IsPopupOpen || ui.winScreen.GameObject.ActiveInHierarchy)) return true;
        return Kestrix.Game.Ads.Advertisements.Instance.IsShowingAd || Platform.PlatformServices.IsFullScreenAdOpen;
    }

    private HighlightOptions Options() => defaultOptions.ToHighlight();

    // Scene ----------------------------------------------------------------------

    /// <summary>The lessons' overlay, arrow, label and tap-to-continue button, over the screens.</summary>
    public static TutorialsManager Build(Node tray, UIManager ui)
    {
        var canvas = Canvas.Create("tutorials", sortingOrder: 50);
        var manager = canvas.GameObject.AddComponent<TutorialsManager>();
        manager.tray = tray;
        manager.buttonHint = ui.gameScreen.buttonHint;
        manager.highlight = UiHighlight.Create("tutorial highlight");
        var root = new GameUi(canvas.Transform);

        float size = Theme.IconButtonSize * 1.2f;
        var guide = root.Kit.Node("arrow");
        guide.Place(AnchorPreset.Center, new Vector2(size, size));
        manager.arrow = guide.GameObject.AddComponent<Node>();
        var inGuide = root.In(guide);
        var arrowIcon = inGuide.Icon("Icon", Icons.Arrow, size, Theme.Accent);
        arrowIcon.RaycastTarget = false;
        arrowIcon.RectTransform!.Stretch();
        // The icon points right: turned a quarter, it points up at the ghost.
        arrowIcon.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var label = ScreenLayout.Pill(inGuide, "holdAndDragText", TextKeys.TutorialHoldAndDrag, Theme.Body, Theme.OnColor);
        var pill = label.Transform.Parent!.GameObject.RectTransform!;
        pill.Place(AnchorPreset.Bottom, Vector2.Zero, new Vector2(0, -Theme.IconButtonSize * 0.9f));
        manager.holdAndDragText = pill.GameObject.AddComponent<Text>();
        manager.arrow.Deactivate();
        manager.holdAndDragText.Deactivate();

        var tap = root.Kit.Blocker("tapToContinue", new Color(0, 0, 0, 0.35f));
        tap.GameObject.AddComponent<UiLayer>();
        manager.tapToContinue = tap.GameObject.AddComponent<Foundation.Button>();
        manager.tapToContinue.pointerClick.AddListener(manager.OnTapToToContinue);
        var prompt = ScreenLayout.Pill(root.In(tap), "tapText", TextKeys.TutorialTapToContinue, Theme.Heading, Theme.OnColor);
        prompt.Transform.Parent!.GameObject.RectTransform!.Place(AnchorPreset.Bottom, Vector2.Zero, new Vector2(0, Theme.SpaceXL * 3));
        manager.tapToContinue.Deactivate();
        return manager;
    }
}
