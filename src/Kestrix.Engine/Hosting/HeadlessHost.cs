using System.Numerics;
using Kestrix.Engine.Audio;
using Kestrix.Engine.Input;
using Kestrix.Engine.Rendering;
using Kestrix.Engine.Storage;

namespace Kestrix.Engine.Hosting;

/// <summary>
/// Runs the game with no window, GL or audio device: fixed frame delta, a null renderer, and a finger a test
/// presses, moves and releases at screen points (pixels, lower-left origin) through the same path as a mouse.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public float Delta { get; }
    public NullRenderBackend RenderBackend { get; } = new();
    public string DataDir { get; }

    private readonly List<string> _expectedErrors = new();
    private readonly List<string> _errors = new();
    private readonly bool _failOnErrors;
    private int _errorsSeen;
    private int _errorsChecked;

    /// <summary>
    /// Starts from a clean engine: fresh statics, prefs and log in <paramref name="dataDir"/>, content from
    /// <paramref name="contentDir"/>. With <paramref name="failOnErrors"/> (tests) an error line nobody
    /// declared with <see cref="ExpectError"/> fails the next step, and so does disposing with one outstanding.
    /// </summary>
    public HeadlessHost(string dataDir, string? contentDir = null, float delta = 1f / 60f, int width = 540, int height = 960, int seed = 12345,
        bool logToConsole = false, bool failOnErrors = true, bool verbose = false)
    {
        StaticReset.ResetAll();
        _failOnErrors = failOnErrors;
        Delta = delta;
        DataDir = dataDir;
        Screen.SetSize(width, height);
        Log.Console = logToConsole;
        Log.Verbose = verbose;
        Log.Open(dataDir);
        Prefs.Open(dataDir);
        Application.DataPath = dataDir;
        if (contentDir != null) Resources.SetContentRoot(contentDir);
        Renderer.Backend = RenderBackend;
        AudioPlayer.Backend = new NullAudioBackend();
        Rng.Seed(seed);
    }

    /// <summary>Builds a scene now.</summary>
    public void Load(string name, Action builder) => SceneManager.LoadNow(name, builder);

    /// <summary>What the game pads hold, handed to the engine at the start of every step as a window's input backend does.</summary>
    public PadState Pad { get; set; } = PadState.Idle;

    /// <summary>Runs one frame and renders it to the null backend.</summary>
    public void Step()
    {
        Gamepad.Update(Pad, Delta);
        // No window to minimise: a request sends the game to the background (or back) as a minimised window would.
        switch (Application.TakeWindowRequest())
        {
            case WindowRequest.Minimize: EngineLoop.SetPaused(true); break;
            case WindowRequest.Restore: EngineLoop.SetPaused(false); break;
        }
        EngineLoop.Tick(Delta);
        RenderBackend.RenderFrame();
        CheckErrors();
    }

    /// <summary>
    /// Declares that this run logs at least one error line containing <paramref name="part"/> (ordinal, case
    /// sensitive); such lines then pass. Disposing fails when none of them came.
    /// </summary>
    public void ExpectError(string part)
    {
        ArgumentException.ThrowIfNullOrEmpty(part);
        _expectedErrors.Add(part);
    }

    /// <summary>Every error line this run has logged so far, expected or not.</summary>
    public IReadOnlyList<string> Errors
    {
        get
        {
            Collect();
            return _errors;
        }
    }

    private void Collect()
    {
        int count = Log.ErrorCount;
        if (count == _errorsSeen) return;
        if (count < _errorsSeen) _errorsSeen = 0; // the log was opened again
        var lines = Log.Errors;
        int fresh = System.Math.Min(count - _errorsSeen, lines.Count);
        for (int i = lines.Count - fresh; i < lines.Count; i++) _errors.Add(lines[i]);
        _errorsSeen = count;
    }

    /// <summary>Throws when an error line was logged that no <see cref="ExpectError"/> covers.</summary>
    public void CheckErrors()
    {
        if (!_failOnErrors) return;
        Collect();
        if (_errorsChecked == _errors.Count) return;
        List<string>? unexpected = null;
        for (int i = _errorsChecked; i < _errors.Count; i++)
            if (!IsExpected(_errors[i])) (unexpected ??= new()).Add(_errors[i]);
        _errorsChecked = _errors.Count;
        if (unexpected != null)
            throw new UnexpectedErrorException("unexpected error line(s) in the log:\n  " + string.Join("\n  ", unexpected));
    }

    private bool IsExpected(string line)
    {
        foreach (var part in _expectedErrors)
            if (line.Contains(part, StringComparison.Ordinal)) return true;
        return false;
    }

    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Delta - 1e-4f));

    /// <summary>Steps until <paramref name="condition"/> holds; false when <paramref name="maxFrames"/> pass first.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void Press(Vector2 screenPoint) => Finger.Press(screenPoint);
    public void MoveTo(Vector2 screenPoint) => Finger.MoveTo(screenPoint);
    public void Release(Vector2 screenPoint) => Finger.Release(screenPoint);
    /// <summary>Turns the mouse wheel at a screen point by <paramref name="notches"/> (+y away from the user).</summary>
    public void Scroll(Vector2 screenPoint, Vector2 notches) => Finger.Scroll(screenPoint, notches);

    /// <summary>
    /// Steps until what is on screen has settled (a screen or popup just shown takes no press or key while it
    /// comes in), as a person waits to see a screen before tapping it. Press and Release do not wait: they are
    /// for the presses that come too early.
    /// </summary>
    public void Settle()
    {
        for (int i = 0; i < 120 && UI.UiLayer.IsSettling; i++) Step();
    }

    /// <summary>Presses a key (with Shift held when <paramref name="shift"/>) and runs the frame that sees it, once the screen has settled.</summary>
    public void PressKey(Key key, bool shift = false)
    {
        Settle();
        if (shift) Keyboard.PressShifted(key);
        else Keyboard.Press(key);
        Step();
    }

    /// <summary>Holds <paramref name="buttons"/> on the pad for one frame, then lets go for one: a button's press, as a player makes it.</summary>
    public void PressPad(PadButtons buttons)
    {
        Pad = new PadState(buttons);
        Step();
        Pad = PadState.Idle;
        Step();
    }

    /// <summary>Press at <paramref name="from"/>, move in <paramref name="steps"/> frames to <paramref name="to"/>, hold, release.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 20, int holdFrames = 30)
    {
        Press(from);
        Step();
        for (int i = 1; i <= steps; i++)
        {
            MoveTo(Vector2.Lerp(from, to, i / (float)steps));
            Step();
        }
        for (int i = 0; i < holdFrames; i++) { MoveTo(to); Step(); }
        Release(to);
        Step();
    }

    /// <summary>Taps a screen point: press, one frame, release, one frame.</summary>
    public void Tap(Vector2 screenPoint)
    {
        Settle();
        Press(screenPoint);
        Step();
        Release(screenPoint);
        Step();
    }

    /// <summary>Taps the centre of a UI element.</summary>
    public void Tap(RectTransform rt) => Tap(Screen.CanvasToScreen(rt.LocalToCanvas(Vector2.Zero) + CenterOffset(rt)));

    private static Vector2 CenterOffset(RectTransform rt)
    {
        var (min, size) = rt.Rect;
        return min + size / 2;
    }

    public void Dispose()
    {
        EngineLoop.Shutdown();
        Collect();
        Log.Close();
        if (!_failOnErrors) return;
        CheckErrors();
        var missing = _expectedErrors.Where(part => !_errors.Any(line => line.Contains(part, StringComparison.Ordinal))).ToList();
        if (missing.Count > 0)
            throw new UnexpectedErrorException("expected error line(s) never logged: " + string.Join(", ", missing.Select(m => $"\"{m}\"")));
    }
}
