using System.Numerics;
using Kestrix.Engine;
using Kestrix.Engine.Input;
using Kestrix.Engine.Rendering;
using Kestrix.Engine.Storage;
using Kestrix.Engine.UI;
using Kestrix.Game.Play;
using Kestrix.Game.Screens;

namespace Kestrix.Game.Soak;

/// <summary>
/// Random input for a set time, through the same finger and keys a person uses: clicks (often on a button
/// that can be reached), drags (often from a shape, sometimes to its own cells), wheel turns and the keys the
/// game reads. Every frame it watches for the states a player could not get out of: a shape held with the
/// finger up, a shape left hanging off the board, game time stopped with nothing on screen that stopped it,
/// and a screen with no button to press and no shape to take. Each is logged once as an error line when it
/// has lasted its grace time.
/// <para>
/// It has a person's habits too: double clicks, a press in the first moments of a screen just shown, keys
/// while a popup comes in, an ad plays or the screen fades. Beside the stuck states it checks rules that must
/// never break: a rewarded video starts only from a press that began on a video button of the screen on top;
/// a level once won is not played again as if it had not been (without a retry); a reward paid is applied;
/// nothing dims a popup from above it. It lives across scene loads and quits the game when its time is up.
/// </para>
/// </summary>
public sealed class Monkey : Component
{
    public const float HeldGrace = 1f, AirGrace = 4f, PauseGrace = 3f, NoWayOutGrace = 12f;
    /// <summary>How often the costlier checks (a walk over the visible buttons) run, in seconds.</summary>
    public const float ScanEvery = 0.5f;

    public static int clicks, drags, wheels, keys, stuckStates, brokenRules, doubleClicks, eagerPresses, minimises;

    /// <summary>How long the window stays minimised when the monkey puts it away, in seconds.</summary>
    public const float AwayMin = 0.5f, AwayMax = 3f;

    /// <summary>Seconds a lesson's dim or a second popup may overlap a popup (fades) before it counts as broken.</summary>
    public const float OverlapGrace = 0.6f;
    /// <summary>Real seconds in which a paid reward must show its effect.</summary>
    public const float RewardGrace = 2f;

    private static readonly Key[] Keys = Enum.GetValues<Key>();
    private static readonly string[] StuckNames = { "a shape held with the finger up", "a shape left in the air", "game time stopped with no popup open", "a screen that cannot be left" };

    private enum Stuck { HeldFingerUp, InTheAir, PausedNoPopup, NoWayOut }

    private readonly float[] _lasted = new float[StuckNames.Length];
    private readonly bool[] _reported = new bool[StuckNames.Length];
    private readonly string[] _detail = new string[StuckNames.Length];
    private readonly List<Component> _buttons = new();
    private readonly List<Foundation.Button> _gameButtons = new();
    private readonly List<UiButton> _uiButtons = new();

    private float _seconds, _elapsed, _scanIn, _wait;
    // A double click's second click, due when _wait runs out.
    private bool _again;
    private Vector2 _againAt;
    private float _lastSettledAt = float.NegativeInfinity;
    // Minimised by the monkey, until this much real time is left.
    private float _away;
    private readonly MonkeyRules _rules = new();
    // A gesture under way while its finger is down.
    private readonly FingerStroke _stroke = new();

    static Monkey() => StaticReset.Register(ResetStatics);

    public static void ResetStatics() => clicks = drags = wheels = keys = stuckStates = brokenRules = doubleClicks = eagerPresses = minimises = 0;

    /// <summary>Starts the monkey for <paramref name="seconds"/> of real time; it outlives scene loads.</summary>
    public static Monkey Start(float seconds)
    {
        var go = new GameObject("monkey");
        DontDestroyOnLoad(go);
        var m = go.AddComponent<Monkey>();
        m._seconds = seconds;
        m._rules.Attach();
        Log.Info($"monkey: random input for {seconds} s");
        return m;
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        _elapsed += dt;
        Watch(dt);
        brokenRules = _rules.Watch(dt);
        if (_elapsed >= _seconds)
        {
            if (_stroke.IsDown) _stroke.Release(Finger.Position);
            if (_away > 0) Application.Restore();
            Log.Info($"monkey: {clicks} click(s) ({doubleClicks} double), {drags} drag(s), {wheels} wheel turn(s), {keys} key press(es), {eagerPresses} press(es) as a screen came in, {minimises} minimise(s), {SceneManager.LoadCount} scene load(s)");
            Log.Notice($"monkey: {_elapsed:0} s: {stuckStates} stuck state(s), {brokenRules} broken rule(s)");
            _rules.Detach();
            Application.Quit();
            Enabled = false;
            return;
        }
        if (_stroke.IsDown)
        {
            var p = _stroke.Advance(dt);
            if (_stroke.Arrived)
            {
                _stroke.Release(p);
                _wait = _again ? Rng.Range(0.06f, 0.2f) : Rng.Range(0.05f, 0.6f);
            }
            else Finger.MoveTo(p);
            return;
        }
        // A screen or popup has just come or gone: now and then the next press lands in its first moments.
        if (UiLayer.SettledAt != _lastSettledAt)
        {
            _lastSettledAt = UiLayer.SettledAt;
            if (Rng.Value < 0.3f)
            {
                _wait = MathF.Min(_wait, Rng.Range(0f, 0.15f));
                eagerPresses++;
            }
        }
        if (_away > 0)
        {
            // Away in the background: the hand comes back with a restore, and does nothing else meanwhile.
            _away -= dt;
            if (_away <= 0) Application.Restore();
            return;
        }
        _wait -= dt;
        if (_wait > 0) return;
        if (_again)
        {
            _again = false;
            Press(_againAt, _againAt, Rng.Range(0f, 0.08f));
            clicks++;
            return;
        }
        Act();
    }

    private static readonly Key[] CoverKeys = { Key.Escape, Key.Enter, Key.H };

    private void Act()
    {
        // Impatient keys while something comes in, plays or fades.
        if (MonkeyRules.SomethingCovers() && Rng.Value < 0.3f)
        {
            Keyboard.Press(CoverKeys[Rng.Range(0, CoverKeys.Length)]);
            keys++;
            _wait = Rng.Range(0.05f, 0.3f);
            return;
        }
        float r = Rng.Value;
        if (r < 0.01f)
        {
            // Now and then the player puts the game away for a moment (with a window manager the window really
            // minimises; headless the host acts as if it had).
            Application.Minimize();
            _away = Rng.Range(AwayMin, AwayMax);
            minimises++;
            return;
        }
        if (r < 0.4f) Click();
        else if (r < 0.75f) Drag();
        else if (r < 0.85f)
        {
            Finger.Scroll(RandomPoint(), new Vector2(0, Rng.Range(-3, 4)));
            wheels++;
            _wait = Rng.Range(0.05f, 0.3f);
        }
        else
        {
            var key = Keys[Rng.Range(0, Keys.Length)];
            if (key == Key.Tab && Rng.Value < 0.3f) Keyboard.PressShifted(key);
            else Keyboard.Press(key);
            keys++;
            _wait = Rng.Range(0.05f, 0.4f);
        }
    }

    private void Click()
    {
        // Half the clicks go to a button that can be pressed, so the run goes through the screens.
        var p = RandomPoint();
        if (Rng.Value < 0.5f && ReachableButtons() is { Count: > 0 } buttons) p = Gestures.Centre(buttons[Rng.Range(0, buttons.Count)]);
        Press(p, p, Rng.Range(0f, 0.12f));
        clicks++;
        // A quarter of the clicks are doubled, the way an impatient hand clicks.
        if (Rng.Value < 0.25f)
        {
            _again = true;
            _againAt = p;
            doubleClicks++;
        }
    }

    private void Drag()
    {
        var from = RandomPoint();
        var to = RandomPoint();
        var cam = Camera.Main;
        if (cam != null && LevelCreator.Instance is { } creator && Rng.Value < 0.6f)
        {
            var loose = creator.shapes.FindAll(s => s && !s.IsPlaced && s.GameObject.ActiveInHierarchy);
            if (loose.Count > 0)
            {
                var shape = loose[Rng.Range(0, loose.Count)];
                from = Gestures.GrabPoint(shape, cam);
                // Some drags carry it home, so levels get won and the run moves on.
                if (Rng.Value < 0.4f) to = Gestures.HomeFingerPoint(shape, cam);
            }
        }
        Press(from, to, Rng.Range(0.1f, 1.2f));
        drags++;
    }

    private void Press(Vector2 from, Vector2 to, float seconds)
    {
        _stroke.Press(from);
        _stroke.Aim(to, seconds);
    }

    private static Vector2 RandomPoint() => new(Rng.Range(0f, Screen.Width), Rng.Range(0f, Screen.Height));

    // Stuck states ---------------------------------------------------------------------------------------

    private void Watch(float dt)
    {
        var creator = LevelCreator.Instance;
        var ui = UIManager.Instance;
        bool popup = ui is { IsPopupOpen: true };
        bool adUp = Ads.Advertisements.Instance.IsShowingAd || Platform.AdOverlay.Current is { IsFullScreenOpen: true }
            || Platform.PlatformServices.Review is Platform.DesktopReviewDialog { IsOpen: true };
        bool loading = SceneManager.IsLoadPending;

        var held = creator?.shapeSelector?.Held;
        bool keysHold = KeyboardPlay.Instance is { IsHolding: true };
        Track(Stuck.HeldFingerUp, dt, held != null && !Finger.IsDown && !_stroke.IsDown && !keysHold, () => $"shape {held?.GetComponent<Shape>()?.shapeID} selected");

        Shape? hanging = creator != null && !creator.IsHinting && !creator.isWin ? Hanging(creator) : null;
        Track(Stuck.InTheAir, dt, hanging != null, () => $"shape {hanging?.shapeID} at {hanging?.Transform.Position}");

        // In the background game time is held on purpose.
        bool paused = Time.IsPaused && !popup && !adUp && !loading && !Application.IsPaused && !Time.IsPausedBy(Application.BackgroundPause);
        Track(Stuck.PausedNoPopup, dt, paused, () => "paused by " + string.Join(", ", Time.PauseOwners.Select(o => o.GetType().Name)));

        _scanIn -= dt;
        if (_scanIn <= 0)
        {
            _scanIn = ScanEvery;
            bool noWayOut = !adUp && !loading && ReachableButtons().Count == 0 && !CanTakeAShape(creator);
            Track(Stuck.NoWayOut, ScanEvery, noWayOut, () => "no button to press and no shape to take");
        }
    }

    private void Track(Stuck kind, float dt, bool now, Func<string> detail)
    {
        int i = (int)kind;
        if (!now)
        {
            _lasted[i] = 0;
            _reported[i] = false;
            return;
        }
        _lasted[i] += dt;
        float grace = kind switch { Stuck.HeldFingerUp => HeldGrace, Stuck.InTheAir => AirGrace, Stuck.PausedNoPopup => PauseGrace, _ => NoWayOutGrace };
        if (_reported[i] || _lasted[i] < grace) return;
        _reported[i] = true;
        _detail[i] = detail();
        stuckStates++;
        Log.Error($"monkey: stuck: {StuckNames[i]} for {_lasted[i]:0.0} s ({_detail[i]}) on {ScreenName()}");
    }

    /// <summary>The screens and popups up now, for the error line.</summary>
    private static string ScreenName()
    {
        if (UIManager.Instance is not { } ui) return "no screen";
        var up = new List<string>();
        void Add(Component c, string name) { if (c.GameObject.ActiveInHierarchy) up.Add(name); }
        Add(ui.homeScreen, "home"); Add(ui.gameScreen, "play"); Add(ui.winScreen, "win"); Add(ui.collectionScreen, "level list");
        Add(ui.challenges, "challenge list");
        foreach (var popup in ui.OpenPopups) up.Add(popup.GameObject.Name);
        Add(ui.loading, "loading"); Add(ui.blockAll, "blocked");
        return up.Count == 0 ? "no screen" : string.Join(" + ", up);
    }

    /// <summary>A shape nobody holds that is neither placed, on its way back, lying in the tray nor resting over the board.</summary>
    private static Shape? Hanging(LevelCreator creator)
    {
        foreach (var s in creator.shapes)
        {
            if (!s || s.IsPlaced || s.IsReturning || !s.GameObject.ActiveInHierarchy) continue;
            if (s.Selectable is { IsSelected: true }) continue;
            if (s.MyBody is not { IsKinematic: true }) continue; // physics has it: it falls or lies in the tray
            if (s.IsOverBoard()) continue;
            return s;
        }
        return null;
    }

    private static bool CanTakeAShape(LevelCreator? creator)
    {
        if (creator?.shapeSelector is not { Enabled: true } || creator.level == null) return false;
        foreach (var s in creator.shapes)
            if (s && !s.IsPlaced && s.Selectable is { Enabled: true }) return true;
        return false;
    }

    /// <summary>Buttons that can be pressed and that the finger reaches at their centre (nothing covers it).</summary>
    private List<Component> ReachableButtons()
    {
        _buttons.Clear();
        var canvases = Canvas.Active;
        for (int c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            if (!canvas.IsActiveAndEnabled) continue;
            canvas.GameObject.GetComponentsInChildren(_gameButtons);
            foreach (var b in _gameButtons)
                if (b.interactable && b.IsActiveAndEnabled && Reaches(b)) _buttons.Add(b);
            canvas.GameObject.GetComponentsInChildren(_uiButtons);
            foreach (var b in _uiButtons)
                if (b.CanInteract && b.IsActiveAndEnabled && Reaches(b)) _buttons.Add(b);
        }
        return _buttons;
    }

    private static bool Reaches(Component button)
    {
        if (button.RectTransform == null) return false;
        var p = Gestures.Centre(button);
        if (p.X < 0 || p.Y < 0 || p.X > Screen.Width || p.Y > Screen.Height) return false;
        for (var t = UiPointer.HitTest(p)?.Transform; t != null; t = t.Parent)
            if (ReferenceEquals(t.GameObject, button.GameObject)) return true;
        return false;
    }
}
