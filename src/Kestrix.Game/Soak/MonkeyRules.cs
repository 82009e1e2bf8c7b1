using Kestrix.Game.Ads;
using Kestrix.Engine;
using Kestrix.Engine.Input;
using Kestrix.Engine.Storage;
using Kestrix.Engine.UI;
using Kestrix.Game.Data;
using Kestrix.Game.Play;
using Kestrix.Game.Screens;
using Kestrix.Game.Services;

namespace Kestrix.Game.Soak;

/// <summary>
/// The rules the monkey checks beside stuck states: what a person's hands must never be able to cause, each
/// an error line when broken. Each episode counts once.
/// </summary>
internal sealed class MonkeyRules
{
    private enum Rule { StrayVideo, WinReplayed, RewardLost, PopupCovered }

    private static readonly string[] Names =
    {
        "a rewarded video started by a press that did not begin on a video button of the screen on top",
        "a win counted and the same level then replayed without a retry",
        "a reward paid and not applied",
        "a popup dimmed by something above it",
    };

    private int _broken;
    private readonly bool[] _in = new bool[Names.Length];

    // The finger's last press, as it went down.
    private GameObject? _pressTarget;
    private bool _pressSettling;
    private int _pressFrame = -1;

    // The level run last seen won, and whether a retry was asked for since.
    private LevelCreator? _wonRun, _startedRun;
    private int _wonLevel = -1, _wonLoads;
    private bool _retrySinceWin;
    private LevelTemplate? _startedTemplate;

    // A reward paid: what stood before the video, and how long it may take to show.
    private Snapshot? _before;
    private Snapshot? _pending;
    private float _pendingFor;

    private float _covered, _stacked;

    public void Attach()
    {
        Finger.Pressed += OnPressed;
        Advertisements.RewardedStarted += OnRewardedStarted;
        Advertisements.RewardedClosed += OnRewardedClosed;
    }

    public void Detach()
    {
        Finger.Pressed -= OnPressed;
        Advertisements.RewardedStarted -= OnRewardedStarted;
        Advertisements.RewardedClosed -= OnRewardedClosed;
    }

    /// <summary>An ad, a dialog, a fade or a popup coming in stands over the play.</summary>
    public static bool SomethingCovers() =>
        Keyboard.IsHeld || UiLayer.IsSettling || SceneManager.IsLoadPending || UIManager.Instance is { IsPopupOpen: true };

    private void OnPressed(System.Numerics.Vector2 point, bool overUi)
    {
        _pressSettling = UiLayer.IsSettling;
        _pressTarget = UiPointer.PressedObject;
        _pressFrame = Time.FrameCount;
    }

    private void OnRewardedStarted()
    {
        _before = Snapshot.Take();
        // No click now: a key asked for it (Enter on a popup's video button, H on the hint button).
        if (_pressFrame < 0 || !Finger.ReleasedThisFrame) return;
        if (_pressSettling || !IsVideoButton(_pressTarget))
            Break(Rule.StrayVideo, _pressSettling ? "the press began as a screen came in" : $"pressed {_pressTarget?.Name ?? "nothing"}");
    }

    private static bool IsVideoButton(GameObject? target)
    {
        var hint = UIManager.Instance?.gameScreen.buttonHint;
        for (var t = target?.Transform; t != null; t = t.Parent)
        {
            var go = t.GameObject;
            if (go.GetComponent<VideoButton>() != null || go.GetComponent<LevelRowCellView>() != null || go.GetComponent<ChallengeCellView>() != null) return true;
            if (hint != null && ReferenceEquals(go, hint.GameObject)) return true;
        }
        return false;
    }

    private void OnRewardedClosed(bool rewarded, bool delivered)
    {
        if (!rewarded || !delivered || _before == null) return;
        _pending = _before;
        _pendingFor = 0;
    }

    /// <summary>Checks the rules of this frame; returns how many episodes have broken one so far.</summary>
    public int Watch(float dt)
    {
        WatchWins();
        WatchReward(dt);
        WatchCover(dt);
        return _broken;
    }

    private void WatchWins()
    {
        var run = LevelCreator.Instance;
        if (LevelCreator.isRetry) _retrySinceWin = true;
        if (run == null) return;
        // Only a main level's win moves the sequence on; a special level's win screen sets the mode back to
        // normal, so the kind of run is taken as its win is first seen.
        bool main = LevelManager.currentLevelMode == LevelMode.Normal && Data.Import.MyLevels.playing == null;
        if (run.isWin && !ReferenceEquals(run, _wonRun))
        {
            _wonRun = run;
            _wonLevel = main ? LevelCreator.CurrentLevel : -1;
            _wonLoads = SceneManager.LoadCount;
            _retrySinceWin = false;
        }
        if (!main || run.level == null || (ReferenceEquals(run, _startedRun) && ReferenceEquals(run.levelTemplate, _startedTemplate))) return;
        _startedRun = run;
        _startedTemplate = run.levelTemplate;
        if (ReferenceEquals(run, _wonRun)) return;
        if (_wonLevel >= 0 && LevelCreator.CurrentLevel == _wonLevel && !_retrySinceWin)
            Break(Rule.WinReplayed, $"level {_wonLevel + 1} won, then started again as {run.levelTemplate?.name} after {SceneManager.LoadCount} scene load(s), won at load {_wonLoads}");
        _wonLevel = -1;
    }

    private void WatchReward(float dt)
    {
        if (_pending == null) return;
        if (_pending.Changed())
        {
            _pending = null;
            return;
        }
        _pendingFor += dt;
        if (_pendingFor < Monkey.RewardGrace) return;
        Break(Rule.RewardLost, "nothing changed after a watched video");
        _pending = null;
    }

    private void WatchCover(float dt)
    {
        var ui = UIManager.Instance;
        var highlight = TutorialsManager.Instance?.highlight;
        bool adUp = Advertisements.Instance.IsShowingAd;
        bool popupUp = ui != null && (ui.OpenPopups.Count > 0 || ui.winScreen.GameObject.ActiveInHierarchy);
        bool dimmed = highlight != null && highlight && highlight.IsShown && !highlight.IsDismissing && (popupUp || adUp);
        _covered = dimmed ? _covered + dt : 0;
        _stacked = ui != null && ui.OpenPopups.Count > 1 ? _stacked + dt : 0;
        Track(Rule.PopupCovered, _covered >= Monkey.OverlapGrace || _stacked >= Monkey.OverlapGrace,
            () => dimmed ? "a lesson's dim over " + TopName(ui) : "two popups open at once: " + string.Join(" + ", ui!.OpenPopups.Select(p => p.GameObject.Name)));
    }

    private static string TopName(UIManager? ui) => ui?.TopPopup?.GameObject.Name ?? (Advertisements.Instance.IsShowingAd ? "an ad" : "the win screen");

    private void Track(Rule rule, bool now, Func<string> detail)
    {
        int i = (int)rule;
        if (!now)
        {
            _in[i] = false;
            return;
        }
        if (_in[i]) return;
        _in[i] = true;
        Break(rule, detail());
    }

    private void Break(Rule rule, string detail)
    {
        _broken++;
        Log.Error($"monkey: broken rule: {Names[(int)rule]} ({detail})");
    }

    /// <summary>What a reward changes: the scene, the run, its clock, the hint stock, the shapes placed.</summary>
    private sealed class Snapshot
    {
        private int _loads, _hints, _placed;
        private LevelCreator? _run;
        private LevelTemplate? _template;
        private float _time;

        public static Snapshot Take()
        {
            var run = LevelCreator.Instance;
            return new Snapshot
            {
                _loads = SceneManager.LoadCount,
                _hints = ApplicationManager.Instance?.HintQty ?? 0,
                _run = run,
                _template = run?.levelTemplate,
                _placed = run?.placedBlockNum ?? 0,
                _time = run?.countTime?.CurrentValue ?? 0,
            };
        }

        public bool Changed()
        {
            var run = LevelCreator.Instance;
            if (SceneManager.LoadCount != _loads || SceneManager.IsLoadPending) return true;
            if (UIManager.Instance is { } ui && ui.blockAll.GameObject.ActiveSelf) return true;
            if (!ReferenceEquals(run, _run) || run == null) return true;
            if (!ReferenceEquals(run.levelTemplate, _template)) return true;
            if ((ApplicationManager.Instance?.HintQty ?? 0) > _hints) return true;
            if (run.IsHinting || run.placedBlockNum > _placed) return true;
            return (run.countTime?.CurrentValue ?? 0) > _time + 1;
        }
    }
}
