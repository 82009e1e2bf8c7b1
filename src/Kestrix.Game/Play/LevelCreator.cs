using System.Numerics;
using Kestrix.Game.Analytics;
using Kestrix.Engine;
using Kestrix.Engine.Feedback;
using Kestrix.Engine.Rendering;
using Kestrix.Engine.Selection;
using Kestrix.Engine.Storage;
using Kestrix.Engine.Tweening;
using Kestrix.Game.Data;
using Kestrix.Game.Data.Import;
using Kestrix.Game.Foundation;
using Kestrix.Game.Screens;
using Kestrix.Game.Services;

namespace Kestrix.Game.Play;

/// <summary>
/// Runs one level per scene load: picks the template of the current mode, has board and shapes built, lets
/// the shapes fall into the tray, starts the countdown and the shape selection, handles the time-up and the
/// extension, and keeps the counters the screens and analytics read. A few class-wide values survive the
/// reload and tell the next controller what to do.
/// </summary>
public partial class LevelCreator : Singleton<LevelCreator>
{
    public TouchSelector? shapeSelector;
    public int hintCount;
    public float timeToComplete;
    public Node? confetti;
    public CountdownTimer? countTime;
    public Node? roster;
    public MainCamera? mainCamera;
    public LevelTemplate? levelTemplate;
    public Template<BoardBlock>? boardBlockTemplate;
    public Template<ShapeBlock>? shapeBlockTemplate;
    public Template<Shape>? shapeTemplate;
    public Template<TutorialBlock>? tutorialBlockTemplate;
    public Template<TutorialShape>? tutorialShapeTemplate;
    public Level? level;
    public List<BoardBlock> boardBlocks = new();
    public List<Shape> shapes = new();
    public List<TutorialShape> tutorialShapes = new();
    public Transform[] spawnTransforms = Array.Empty<Transform>();
    public Vector3[] dropPositions = new Vector3[MaxSpawnPoints];
    public bool IsHinting;
    public bool IsStartCountdown;
    public Dictionary<Color, Material> materialsDict = new();
    public List<Material> shareMaterials = new();
    public RuntimeMeshCombiner? boardCombine;
    public Template<RuntimeMeshCombiner>? boardCombinerTemplate;
    /// <summary>Draws every placed shape's look as one mesh.</summary>
    public MeshBatch? placedBatch;
    /// <summary>Draws the overlap crosses of every cell as one mesh.</summary>
    public OverlapCrosses? overlapCrosses;
    public float timeFromPlaced;
    public bool isAddMoreTime;
    public AnimationCurve? endCurve;
    public int placedBlockNum;
    public bool isShowInter;
    public bool isWin;
    public bool isTimeUp;

    public const int MaxSpawnPoints = 6;
    /// <summary>Seconds from a start call to the countdown and the selection.</summary>
    public const float CountdownDelay = 2.5f;
    public const float ExtraTime = 60f;
    public const string LevelCollectionPath = "collections/LevelCollection";

    // Class-wide navigation state ---------------------------------------------

    public static bool isLoadLevel;
    public static LevelCollection? levelCollection;
    public static bool isRetry;
    public static bool ForcePlay;

    static LevelCreator() => StaticReset.Register(ResetStatics);

    public static int CurrentLevel
    {
        get => StoredKeys.PlayedLevel;
        set => StoredKeys.PlayedLevel = value;
    }

    private static bool isFirstOpen
    {
        get => StoredKeys.GameFirstOpen.Value == 1;
        set => StoredKeys.GameFirstOpen.Value = value ? 1 : 0;
    }

    /// <summary>Forgets the class-wide values (a fresh process). A scene reload keeps them.</summary>
    public static void ResetStatics()
    {
        isLoadLevel = false;
        levelCollection = null;
        isRetry = false;
        ForcePlay = false;
    }

    /// <summary>
    /// Plays <paramref name="template"/> alone in normal mode from the first scene on: the played sequence is
    /// that one level, so a win, a retry and a restart all come back to it. Call after the statics reset.
    /// </summary>
    public static void PlayOnly(LevelTemplate template)
    {
        levelCollection = new LevelCollection { name = template.name, levelNames = [template.name], levelTemplates = [template] };
        isLoadLevel = true;
        ForcePlay = true;
        LevelManager.currentLevelMode = LevelMode.Normal;
    }

    /// <summary>The routine that shows the shapes one by one, while it runs.</summary>
    public Kestrix.Engine.Timing.Routine? spawnRoutine;

    // Lifecycle ----------------------------------------------------------------

    protected override void Awake()
    {
        base.Awake();
        if (IsDuplicate) return;
        Screen.TargetFrameRate = 60;
        if (!isLoadLevel)
        {
            levelCollection = LoadCollection();
            isLoadLevel = true;
        }
        // A picture to import comes first; the first-play lesson waits for the next start.
        if (isFirstOpen && !Screens.PictureDrop.HasPending)
        {
            isFirstOpen = false;
            ForcePlay = true;
        }
        var materials = MaterialsManager.GetMaterialCollection();
        shareMaterials = materials?.staticMaterials != null ? new List<Material>(materials.staticMaterials) : new List<Material>();
    }

    private static LevelCollection? LoadCollection()
    {
        try
        {
            return Resources.Load<LevelCollection>(LevelCollectionPath);
        }
        catch (ResourceException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    protected override void Start()
    {
        Events.ShapePlaced += OnShapePlaced;
        Events.ReloadGame += OnReloadGame;
        ColourSymbols.Changed += OnSymbolsChanged;
        placedBlockNum = 0;
        isShowInter = false;
        for (int i = 0; i < spawnTransforms.Length && i < MaxSpawnPoints; i++)
        {
            var p = spawnTransforms[i].Position;
            dropPositions[i] = new Vector3(p.X, p.Y, -3.5f);
        }
        if (shapeSelector != null) shapeSelector.Enabled = false;
        // Without a forced start the home screen (or the list it was asked for) has the scene.
        if (!ForcePlay) return;
        switch (LevelManager.currentLevelMode)
        {
            case LevelMode.Special:
                if (LevelManager.currentSpecialLevelData != null) StartSpecialLevel(LevelManager.currentSpecialLevelData);
                else Log.Error("LevelManager: currentSpecialLevelData: no special level to play");
                break;
            case LevelMode.Challenge:
                if (LevelManager.currentChallengeData != null) StartChallenge(LevelManager.currentChallengeData);
                else Log.Error("LevelManager: currentChallengeData: no challenge to play");
                break;
            default:
                if (MyLevels.playing != null) StartMyLevel(MyLevels.playing);
                else StartLevel();
                break;
        }
    }

    protected override void Update() => timeFromPlaced += Time.DeltaTime;

    // The countdown is held with game time while the app is away; saying so lets a player's log show no time was lost.
    protected override void OnApplicationPause(bool paused)
    {
        if (IsDuplicate || countTime is not { IsRunning: true } t) return;
        string at = t.CurrentValue.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
        Log.Info(paused ? $"countdown: held at {at} s in the background" : $"countdown: goes on from {at} s");
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Events.ShapePlaced -= OnShapePlaced;
        Events.ReloadGame -= OnReloadGame;
        ColourSymbols.Changed -= OnSymbolsChanged;
        if (countTime != null) countTime.Completed -= OnTimeUp;
    }

    private void OnShapePlaced(int shapeID) => timeFromPlaced = 0;

    /// <summary>Nothing of this run may act while the scene reloads.</summary>
    private void OnReloadGame()
    {
        StopTweens(true, false);
        StopAllRoutines();
        spawnRoutine = null;
    }

    // Start operations -----------------------------------------------------------

    public void StartLevel()
    {
        LevelManager.currentLevelMode = LevelMode.Normal;
        MyLevels.playing = null;
        var template = GetCurrentLevelData();
        if (template == null)
        {
            Log.Error($"{LevelCollectionPath}: no level to play");
            return;
        }
        if (!CreateLevel(template)) return;
        if (isRetry)
        {
            isRetry = false;
            AnalyticsManager.Instance.ReportEvent("level_retry", new Dictionary<string, object> { ["level"] = CurrentLevel + 1 });
        }
        else AnalyticsManager.Instance.LevelStart(CurrentLevel + 1);

        if (CurrentLevel >= 3 && ApplicationManager.Instance?.HintQty == 0 && !ApplicationManager.showGift)
        {
            ApplicationManager.showGift = true;
            var gift = UIManager.Instance?.popupGift;
            if (gift != null)
            {
                gift.ShowPopup(() => BeginPlay(template.time, alwaysStart: true, tutorialCheck: true));
                return;
            }
        }
        BeginPlay(template.time, alwaysStart: TutorialsManager.PlaceDone || CurrentLevel >= 1, tutorialCheck: true);
    }

    /// <summary>
    /// A level of the player's own, in normal mode: its analytics carry its name, and nothing it does moves
    /// the main sequence on (the win screen and the failure popup ask <see cref="MyLevels.playing"/>).
    /// </summary>
    public void StartMyLevel(LevelTemplate data)
    {
        LevelManager.currentLevelMode = LevelMode.Normal;
        MyLevels.playing = data;
        if (isRetry)
        {
            isRetry = false;
            AnalyticsManager.Instance.ReportEvent("level_retry", new Dictionary<string, object> { ["level"] = MyLevels.AnalyticsName(data.name) });
        }
        else AnalyticsManager.Instance.LevelStart(MyLevels.AnalyticsName(data.name));
        if (!CreateLevel(data)) return;
        BeginPlay(data.time, alwaysStart: true, tutorialCheck: false);
    }

    public void StartSpecialLevel(LevelTemplate data)
    {
        MyLevels.playing = null;
        if (isRetry)
        {
            isRetry = false;
            AnalyticsManager.Instance.ReportEvent("level_retry", new Dictionary<string, object> { ["level_special"] = data.name });
        }
        else AnalyticsManager.Instance.LevelStart("special" + data.name);
        LevelManager.currentSpecialLevelData = data;
        LevelManager.currentLevelMode = LevelMode.Special;
        if (!CreateLevel(data)) return;
        BeginPlay(data.time, alwaysStart: true, tutorialCheck: false);
    }

    public void StartChallenge(ChallengeData challengeData)
    {
        MyLevels.playing = null;
        var chapter = challengeData.GetCurrentChapterData();
        if (chapter == null)
        {
            Log.Error($"{challengeData.name}: challenge is complete, no chapter to play");
            return;
        }
        // A challenge start reports no retry, but it takes the flag all the same: left set by a restarted
        // chapter, it would turn the next main level's start into a retry.
        isRetry = false;
        AnalyticsManager.Instance.LevelStart("challenge" + challengeData.name);
        UIManager.Instance?.popupSettings.buttonRestart.Deactivate();
        if (!CreateLevel(chapter)) return;
        BeginPlay(LevelManager.challengeTime, alwaysStart: true, tutorialCheck: false);
    }

    /// <summary>The shared tail: spawning, the fall sound, and 2.5 s later the countdown step.</summary>
    private void BeginPlay(float time, bool alwaysStart, bool tutorialCheck)
    {
        spawnRoutine = StartRoutine(SpawnShapes());
        SoundManager.Instance?.OnBrickFall();
        Sequence(Delay(CountdownDelay), Complete(() => CountdownStep(time, alwaysStart, tutorialCheck)));
    }

    private void CountdownStep(float time, bool start, bool tutorialCheck)
    {
        if (countTime != null)
        {
            countTime.StartValue = time;
            countTime.EndValue = 0;
            countTime.CurrentValue = time;
            countTime.CountingDown = true;
            if (start)
            {
                countTime.StartCountdown();
                IsStartCountdown = true;
            }
            countTime.Completed += OnTimeUp;
        }
        if (shapeSelector != null) shapeSelector.Enabled = true;
        if (tutorialCheck && CurrentLevel == 0 && !TutorialsManager.PlaceDone)
        {
            // A scene without the lessons has nobody to tap to continue: the countdown runs at once.
            if (TutorialsManager.Instance is { } tutorials) tutorials.ShowHighlightTray();
            else StartCountDown();
        }
    }

    /// <summary>Called by the tutorial when the player taps to continue.</summary>
    public void StartCountDown()
    {
        countTime?.StartCountdown();
        IsStartCountdown = true;
    }

    public LevelTemplate? GetCurrentLevelData() => levelCollection?.GetLevelTemplate(CurrentLevel);

    // Time -----------------------------------------------------------------------

    /// <summary>Sixty more seconds, bought after the first time-up.</summary>
    public void AddMoreTime()
    {
        if (timeToComplete == 0 && levelTemplate != null) timeToComplete += levelTemplate.time;
        if (countTime != null)
        {
            countTime.CurrentValue = ExtraTime;
            countTime.CountingDown = true;
            countTime.StartValue = ExtraTime;
            countTime.EndValue = 0;
            countTime.StartCountdown();
        }
        isTimeUp = false;
        isAddMoreTime = true;
        // The last shape may have gone home while the time-up popup was open; with nothing left to place,
        // no later placement would ever recognise the finished board. A level without shapes is never won.
        if (shapes.Count > 0) CheckWin();
    }

    public void OnTimeUp()
    {
        if (isWin) return;
        isTimeUp = true;
        var ui = UIManager.Instance;
        if (!isAddMoreTime)
        {
            ui?.popupTimeUp.Activate();
            return;
        }
        if (LevelManager.currentLevelMode == LevelMode.Challenge)
        {
            ui?.popupChallengeFailed.Activate();
            AnalyticsManager.Instance.LevelFail("challenge_" + (levelTemplate?.name ?? ""));
        }
        else
        {
            if (MyLevels.playing is { } mine) AnalyticsManager.Instance.LevelFail(MyLevels.AnalyticsName(mine.name));
            else AnalyticsManager.Instance.LevelFail(CurrentLevel + 1);
            ui?.popupFailed.Activate();
        }
    }
}
