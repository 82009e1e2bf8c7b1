using System.Numerics;
using Kestrix.Engine;
using Kestrix.Engine.Input;
using Kestrix.Engine.Rendering;
using Kestrix.Engine.Storage;
using Kestrix.Engine.Timing;
using Kestrix.Engine.UI;
using Kestrix.Game.Screens;

namespace Kestrix.Game.Play;

/// <summary>
/// Random input for a set time, through the same finger and keys a person uses: clicks (often on a button
/// that can be reached), drags (often from a shape, sometimes to its own cells), wheel turns and the keys the
/// game reads. Every frame it watches for the states a player could not get out of: a shape held with the
/// finger up, a shape left hanging off the board, game time stopped with nothing on screen that stopped it,
/// and a screen with no button to press and no shape to take. Each is logged once as an error line when it
/// has lasted its grace time. It lives across scene loads and quits the game when its time is up.
/// </summary>
public sealed class Monkey : Component
{
    public const float HeldGrace = 1f, AirGrace = 4f, PauseGrace = 3f, NoWayOutGrace = 12f;
    /// <summary>How often the costlier checks (a walk over the visible buttons) run, in seconds.</summary>
    public const float ScanEvery = 0.5f;

    public static int clicks, drags, wheels, keys, stuckStates;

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
    // A gesture under way: the finger is down, moving from _from to _to over _gestureSeconds.
    private bool _down;
    private Vector2 _from, _to;
    private float _gestureSeconds, _gestureTime;

    static Monkey() => StaticReset.Register(ResetStatics);

    public static void ResetStatics() => clicks = drags = wheels = keys = stuckStates = 0;

    /// <summary>Starts the monkey for <paramref name="seconds"/> of real time; it outlives scene loads.</summary>
    public static Monkey Start(float seconds)
    {
        var go = new GameObject("monkey");
        DontDestroyOnLoad(go);
        var m = go.AddComponent<Monkey>();
        m._seconds = seconds;
        Log.Info($"monkey: random input for {seconds} s");
        return m;
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        _elapsed += dt;
        Watch(dt);
        if (_elapsed >= _seconds)
        {
            if (_down) Finger.Release(Finger.Position);
            _down = false;
            Log.Notice($"monkey: {_elapsed:0} s: {clicks} click(s), {drags} drag(s), {wheels} wheel turn(s), {keys} key press(es), {SceneManager.LoadCount} scene load(s), {stuckStates} stuck state(s)");
            Application.Quit();
            Enabled = false;
            return;
        }
        if (_down)
        {
            _gestureTime += dt;
            float k = _gestureSeconds <= 0 ? 1 : MathF.Min(1, _gestureTime / _gestureSeconds);
            var p = Vector2.Lerp(_from, _to, k);
            if (k >= 1)
            {
                Finger.Release(p);
                _down = false;
                _wait = Rng.Range(0.05f, 0.6f);
            }
            else Finger.MoveTo(p);
            return;
        }
        _wait -= dt;
        if (_wait > 0) return;
        Act();
    }

    private void Act()
    {
        float r = Rng.Value;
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
        if (Rng.Value < 0.5f && ReachableButtons() is { Count: > 0 } buttons) p = Centre(buttons[Rng.Range(0, buttons.Count)]);
        Press(p, p, Rng.Range(0f, 0.2f));
        clicks++;
    }

    private void Drag()
    {
        var from = RandomPoint();
        var to = RandomPoint();
        var cam = Camera.Main;
        if (cam != null && LevelCreator.instance is { } creator && Rng.Value < 0.6f)
        {
            var loose = creator.shapes.FindAll(s => s && !s.IsPlaced && s.GameObject.ActiveInHierarchy);
            if (loose.Count > 0)
            {
                var shape = loose[Rng.Range(0, loose.Count)];
                from = Autoplay.GrabPoint(shape, cam);
                // Some drags carry it home, so levels get won and the run moves on.
                if (Rng.Value < 0.4f) to = Autoplay.HomeFingerPoint(shape, cam);
            }
        }
        Press(from, to, Rng.Range(0.1f, 1.2f));
        drags++;
    }

    private void Press(Vector2 from, Vector2 to, float seconds)
    {
        Finger.Press(from);
        _down = true;
        _from = from;
        _to = to;
        _gestureSeconds = seconds;
        _gestureTime = 0;
    }

    private static Vector2 RandomPoint() => new(Rng.Range(0f, Screen.Width), Rng.Range(0f, Screen.Height));

    private static Vector2 Centre(Component button)
    {
        var (min, size) = button.RectTransform!.Rect;
        return Screen.CanvasToScreen(button.RectTransform.LocalToCanvas(min + size / 2));
    }

    // Stuck states ---------------------------------------------------------------------------------------

    private void Watch(float dt)
    {
        var creator = LevelCreator.instance;
        var ui = UIManager.instance;
        bool popup = ui is { IsPopupOpen: true };
        bool adUp = Ads.Advertisements.Instance.IsShowingAd || Platform.AdOverlay.Current is { IsFullScreenOpen: true }
            || Platform.PlatformServices.Review is Platform.DesktopReviewDialog { IsOpen: true };
        bool loading = SceneManager.IsLoadPending;

        var held = creator?.shapeSelector?.Held;
        bool keysHold = KeyboardPlay.instance is { IsHolding: true };
        Track(Stuck.HeldFingerUp, dt, held != null && !Finger.IsDown && !_down && !keysHold, () => $"shape {held?.GetComponent<Shape>()?.shapeID} selected");

        Shape? hanging = creator != null && !creator.IsHinting && !creator.isWin ? Hanging(creator) : null;
        Track(Stuck.InTheAir, dt, hanging != null, () => $"shape {hanging?.shapeID} at {hanging?.Transform.Position}");

        bool paused = Time.IsPaused && !popup && !adUp && !loading;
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
        if (UIManager.instance is not { } ui) return "no screen";
        var up = new List<string>();
        void Add(Component c, string name) { if (c.GameObject.ActiveInHierarchy) up.Add(name); }
        Add(ui.homeScreen, "home"); Add(ui.gameScreen, "play"); Add(ui.winScreen, "win"); Add(ui.collectionScreen, "level list");
        Add(ui.challenges, "challenge list"); Add(ui.popupSettings, "settings"); Add(ui.popupTimeUp, "time-up"); Add(ui.popupFailed, "failed");
        Add(ui.popupRate, "rate"); Add(ui.popupSpecialLevel, "special level"); Add(ui.popupChallengeUnlocked, "challenge unlocked");
        Add(ui.popupChallengeFailed, "challenge failed"); Add(ui.popupGift, "gift"); Add(ui.loading, "loading"); Add(ui.blockAll, "blocked");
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
        var p = Centre(button);
        if (p.X < 0 || p.Y < 0 || p.X > Screen.Width || p.Y > Screen.Height) return false;
        for (var t = UiPointer.HitTest(p)?.Transform; t != null; t = t.Parent)
            if (ReferenceEquals(t.GameObject, button.GameObject)) return true;
        return false;
    }
}
