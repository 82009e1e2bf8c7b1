using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Kestrix.Engine.Raylib;

/// <summary>
/// A pad played from a file, for tests on a machine with no pad and no way to make a virtual one. Each line is
/// <c>FRAME [BUTTON...] [stick X Y]</c> in raylib's own terms (button names such as RightFaceDown or MiddleRight,
/// the stick's y pointing down), or <c>FRAME unplugged</c>; a state holds from its frame until the next line's.
/// Before the pad is read each frame, the state is played into raylib's gamepad state through its automation
/// events, so the game reads it through the very calls it reads a real pad with.
/// </summary>
public sealed class PadScript
{
    private readonly List<(int Frame, bool Plugged, HashSet<GamepadButton> Buttons, Vector2 Stick)> _steps = new();
    private int _frame;
    private int _next;
    private (bool Plugged, HashSet<GamepadButton> Buttons, Vector2 Stick) _now = (false, new(), Vector2.Zero);

    /// <summary>Reads <paramref name="path"/>; null with one line naming the file, line and fault when it cannot.</summary>
    public static PadScript? Load(string path, out string? error)
    {
        error = null;
        string[] lines;
        try { lines = File.ReadAllLines(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"{path}: cannot read the pad script ({e.Message})";
            return null;
        }
        var script = new PadScript();
        int last = -1;
        for (int n = 0; n < lines.Length; n++)
        {
            var words = lines[n].Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (words.Length == 0 || words[0].StartsWith('#')) continue;
            string Fault(string what) => $"{path}: line {n + 1}: {what}";
            if (!int.TryParse(words[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame <= last)
            {
                error = Fault($"\"{words[0]}\" is not a frame number after {last}");
                return null;
            }
            last = frame;
            var buttons = new HashSet<GamepadButton>();
            var stick = Vector2.Zero;
            bool plugged = true;
            for (int i = 1; i < words.Length; i++)
            {
                if (words[i] == "unplugged") plugged = false;
                else if (words[i] == "stick" && i + 2 < words.Length
                    && float.TryParse(words[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out float x) && x is >= -1 and <= 1
                    && float.TryParse(words[i + 2], NumberStyles.Float, CultureInfo.InvariantCulture, out float y) && y is >= -1 and <= 1)
                {
                    stick = new Vector2(x, y);
                    i += 2;
                }
                else if (Enum.TryParse(words[i], out GamepadButton b) && b != GamepadButton.Unknown && Enum.IsDefined(b)) buttons.Add(b);
                else
                {
                    error = Fault($"\"{words[i]}\" is not a raylib gamepad button, \"stick X Y\" (each -1 to 1) or \"unplugged\"");
                    return null;
                }
            }
            script._steps.Add((frame, plugged, buttons, stick));
        }
        return script;
    }

    /// <summary>Plays this frame's state into raylib: pad 0 plugged in or not, every button up or down, the left stick.</summary>
    public unsafe void Play()
    {
        while (_next < _steps.Count && _steps[_next].Frame <= _frame)
        {
            var s = _steps[_next++];
            _now = (s.Plugged, s.Buttons, s.Stick);
        }
        _frame++;
        if (_next == 0) return; // before the first line: no pad at all
        Send(_now.Plugged ? GamepadConnect : GamepadDisconnect, 0);
        if (!_now.Plugged) return;
        foreach (var b in Enum.GetValues<GamepadButton>())
            if (b != GamepadButton.Unknown) Send(_now.Buttons.Contains(b) ? GamepadButtonDown : GamepadButtonUp, 0, (int)b);
        Send(GamepadAxisMotion, 0, (int)GamepadAxis.LeftX, Axis(_now.Stick.X));
        Send(GamepadAxisMotion, 0, (int)GamepadAxis.LeftY, Axis(_now.Stick.Y));
    }

    private static int Axis(float v) => (int)Math.Clamp(MathF.Round(v * 32768), -32768, 32767);

    // raylib's automation event types (rcore.c; not in its header).
    private const uint GamepadConnect = 9, GamepadDisconnect = 10, GamepadButtonUp = 11, GamepadButtonDown = 12, GamepadAxisMotion = 13;

    private static unsafe void Send(uint type, int p0, int p1 = 0, int p2 = 0)
    {
        var e = new AutomationEvent { Type = type };
        e.Params[0] = p0;
        e.Params[1] = p1;
        e.Params[2] = p2;
        Raylib_cs.Raylib.PlayAutomationEvent(e);
    }
}
